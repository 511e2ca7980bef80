using System.Globalization;
using Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The log file. When it cannot be written any more (a full disk, a removed folder) it says so
/// once through <c>onFailure</c>, closes quietly and takes no more lines, so the log goes on
/// on standard error alone and nothing at exit can fail on a flush.
/// </summary>
internal sealed class LogFileSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly Action<string> onFailure;
    private StreamWriter? writer;

    private LogFileSink(StreamWriter writer, Action<string> onFailure)
    {
        this.writer = writer;
        this.onFailure = onFailure;
    }

    public string Path { get; private init; } = string.Empty;

    /// <summary>A sink that appends to the file, or null with the reason when it cannot be opened.</summary>
    public static LogFileSink? TryOpen(string path, Action<string> onFailure, out string? error)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            error = null;
            return new LogFileSink(new StreamWriter(stream) { AutoFlush = true }, onFailure) { Path = path };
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
            if (writer is null)
            {
                return;
            }

            try
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)}: {message}"));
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

    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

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
