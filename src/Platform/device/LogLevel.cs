namespace Platform.Device;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
