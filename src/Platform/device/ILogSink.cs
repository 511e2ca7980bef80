namespace Platform.Device;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    /// <summary>The least level of the lines this sink is given.</summary>
    LogLevel MinimumLevel => LogLevel.Info;

    void Write(LogLevel level, string message);
}
