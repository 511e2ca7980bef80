namespace Platform.Device;

/// <summary>How much a log line matters, least first; a sink writes the lines at or above its minimum.</summary>
public enum LogLevel
{
    /// <summary>Diagnostics a normal run does not write.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
