using System.Globalization;

namespace Platform.Device;

/// <summary>
/// Writes log lines to a text writer (standard error) and optionally a file. A warning repeated
/// word for word is written once a minute at most, with the count of the ones left out.
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool owns;
    private readonly Func<DateTime> clock;
    private readonly RepeatedWarnings repeats = new();
    private readonly object gate = new();

    public TextLogSink(TextWriter writer, bool ownsWriter = false, Func<DateTime>? clock = null)
    {
        this.writer = writer;
        owns = ownsWriter;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        var now = clock();
        if (level == LogLevel.Warning)
        {
            lock (gate)
            {
                if (repeats.Pass(message, now) is not { } passed)
                {
                    return;
                }

                message = passed;
            }
        }

        WriteLine(now, level, message);
    }

    /// <summary>Writes the counts of the repeated warnings not yet told, then closes the writer if it owns it.</summary>
    public void Dispose()
    {
        List<string> left;
        lock (gate)
        {
            left = repeats.TakeLeftOut();
        }

        try
        {
            foreach (var line in left)
            {
                WriteLine(clock(), LogLevel.Warning, line);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // the writer has gone (a closed file, a full disk): the counts go with it
        }

        if (owns)
        {
            writer.Dispose();
        }
    }

    /// <summary>The word a line of the level is marked with.</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private void WriteLine(DateTime now, LogLevel level, string message) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {Tag(level)}: {message}"));
}
