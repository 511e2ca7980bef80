namespace Platform.Device;

/// <summary>One thread's entry into a log: the entries form the thread's stack, and one left out of order is dropped once those above it are left too.</summary>
internal sealed class LogEntry(LogSinks sinks, LogEntry? below)
{
    public LogSinks Sinks { get; } = sinks;

    public LogEntry? Below { get; } = below;

    public bool Left { get; set; }
}
