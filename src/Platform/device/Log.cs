namespace Platform.Device;

/// <summary>
/// The app's log. Lines go to every sink added (standard error and the log file on the
/// desktop, a memory sink in tests). Never pass a secret to it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Volatile.Write(ref sinks, [.. sinks, sink]);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Volatile.Write(ref sinks, Array.FindAll(sinks, s => s != sink));
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes to every sink; a sink that fails (a closed file, a full disk) is skipped, never the caller's problem.</summary>
    public static void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var s in current)
        {
            try
            {
                s.Write(level, message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
            }
        }
    }
}
