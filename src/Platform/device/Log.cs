namespace Platform.Device;

/// <summary>
/// The app's log. Lines go to every sink added (standard error and the log file on the
/// desktop, a memory sink in tests) whose minimum level they reach. Never pass a secret to it.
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

    /// <summary>Whether some sink takes lines of the level; diagnostics that cost work to make ask first.</summary>
    public static bool IsEnabled(LogLevel level)
    {
        foreach (var s in Volatile.Read(ref sinks))
        {
            if (level >= s.MinimumLevel)
            {
                return true;
            }
        }

        return false;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes to every sink; a sink that fails (a closed file, a full disk) is skipped, never the caller's problem.</summary>
    public static void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var s in current)
        {
            if (level < s.MinimumLevel)
            {
                continue;
            }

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
