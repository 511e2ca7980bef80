/*
 * Collects log lines in a list that doubles as its own lock, so one thread may write while another
 * reads or clears.
 */
namespace Platform.Device;

/// <summary>Keeps log lines in memory so tests can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    /// <summary>
    /// Write does not check this; LogSinks does before calling it, so Debug lines are skipped there
    /// by default.
    /// </summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, which stays unchanged when later lines arrive.
                return [.. lines];
            }
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (lines)
        {
            return lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level));
        }
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}
