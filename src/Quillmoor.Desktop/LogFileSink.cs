using System.Globalization;
using Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The log file. When it cannot be written any more (a full disk, a removed folder) it says so
/// once through <c>onFailure</c>, closes quietly and takes no more lines, so the log goes on
/// on standard error alone and nothing at exit can fail on a flush. A warning repeated word for
/// word is written once a minute at most, with the count of the ones left out.
/// </summary>
internal sealed class LogFileSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly Action<string> onFailure;
    private readonly RepeatedWarnings repeats = new();
    private StreamWriter? writer;

    private LogFileSink(StreamWriter writer, Action<string> onFailure)
    {
        this.writer = writer;
        this.onFailure = onFailure;
    }

    public string Path { get; private init; } = string.Empty;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>A sink that appends to the file, or null with the reason when it cannot be opened.</summary>
    public static LogFileSink? TryOpen(string path, Action<string> onFailure, out string? error, LogLevel minimumLevel = LogLevel.Info)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            error = null;
            return new LogFileSink(new StreamWriter(stream) { AutoFlush = true }, onFailure) { Path = path, MinimumLevel = minimumLevel };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (gate)
        {
            var now = DateTime.UtcNow;
            if (writer is null)
            {
                return;
            }

            if (level == LogLevel.Warning)
            {
                if (repeats.Pass(message, now) is not { } passed)
                {
                    return;
                }

                message = passed;
            }

            try
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {TextLogSink.Tag(level)}: {message}"));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Close();
                failure = e.Message;
            }
        }

        if (failure is not null)
        {
            onFailure($"the log file '{Path}' cannot be written any more ({failure}); the log goes on on standard error only");
        }
    }

    /// <summary>Writes the counts of the repeated warnings not yet told, then closes the file.</summary>
    public void Dispose()
    {
        // counted, not yet told, and forgotten by now, so each is written as it stands
        foreach (var line in TakeLeftOut())
        {
            Write(LogLevel.Warning, line);
        }

        lock (gate)
        {
            Close();
        }
    }

    private List<string> TakeLeftOut()
    {
        lock (gate)
        {
            return repeats.TakeLeftOut();
        }
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // the lines still held are lost with the file; standard error has had them all
        }

        writer = null;
    }
}
