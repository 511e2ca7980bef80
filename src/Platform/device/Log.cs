namespace Platform.Device;

/// <summary>
/// The app's log. A line goes to the sinks of the caller's log: the one its thread has entered
/// (a running world enters its own, so two games in one process log apart), else the process's
/// (start-up before a world exists, tools). Each sink takes the lines that reach its minimum
/// level: standard error and the log file on the desktop, a memory sink in tests. Never pass a
/// secret to it.
/// </summary>
public static class Log
{
    /// <summary>The sinks of code that runs outside any world.</summary>
    public static LogSinks Process { get; } = new();

    /// <summary>The sinks the calling thread writes to now.</summary>
    public static LogSinks Current => ThreadScopes<LogSinks>.Current ?? Process;

    /// <summary>
    /// Makes the calling thread write to <paramref name="sinks"/> until the scope is disposed;
    /// entering the sinks the thread writes to already costs nothing.
    /// </summary>
    public static LogScope Enter(LogSinks sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        return ThreadScopes<LogSinks>.Enter(sinks) is { } entry ? new LogScope(entry) : default;
    }

    /// <summary>
    /// Gives <paramref name="sink"/> the lines of the calling thread's log until disposed: those of
    /// the world it runs, else those it writes outside any world, but not the process's lines
    /// from other threads (code that looks at its own lines while other code runs beside it).
    /// </summary>
    public static LogCapture Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (ThreadScopes<LogSinks>.Current is { } sinks)
        {
            sinks.Add(sink);
            return new LogCapture(sinks, sink, default);
        }

        var own = new LogSinks();
        own.Add(sink);
        return new LogCapture(own, sink, Enter(own));
    }

    /// <summary>Adds a sink to the caller's log (its world's, else the process's).</summary>
    public static void AddSink(ILogSink sink) => Current.Add(sink);

    /// <summary>Removes a sink from the caller's log, or from the process's when it was added there.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        if (!Current.Remove(sink))
        {
            Process.Remove(sink);
        }
    }

    /// <summary>Whether some sink takes lines of the level; diagnostics that cost work to make ask first.</summary>
    public static bool IsEnabled(LogLevel level) => Current.IsEnabled(level);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes to every sink of the caller's log; a sink that fails is skipped, never the caller's problem.</summary>
    public static void Write(LogLevel level, string message) => Current.Write(level, message);
}
