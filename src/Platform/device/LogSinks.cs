namespace Platform.Device;

/// <summary>
/// One log's set of sinks: a world's own, or the process's for what runs outside any world.
/// Adding, removing and writing are safe from any thread (a world's SDK callbacks log from
/// theirs); writing reads a snapshot and takes no lock.
/// </summary>
public sealed class LogSinks
{
    private readonly object gate = new();
    private ILogSink[] sinks = [];

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
        {
            Volatile.Write(ref sinks, [.. sinks, sink]);
        }
    }

    /// <summary>Removes the sink; false when it was not among these.</summary>
    public bool Remove(ILogSink sink)
    {
        lock (gate)
        {
            var left = Array.FindAll(sinks, s => s != sink);
            if (left.Length == sinks.Length)
            {
                return false;
            }

            Volatile.Write(ref sinks, left);
            return true;
        }
    }

    /// <summary>Whether some sink takes lines of the level.</summary>
    public bool IsEnabled(LogLevel level)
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

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes to every sink that takes the level; a sink that fails (a closed file, a full disk) is skipped.</summary>
    public void Write(LogLevel level, string message)
    {
        foreach (var s in Volatile.Read(ref sinks))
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
