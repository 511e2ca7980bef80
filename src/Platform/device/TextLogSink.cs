using System.Globalization;

namespace Platform.Device;

/// <summary>Writes log lines to a text writer (standard error) and optionally a file.</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool owns;

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer;
        owns = ownsWriter;
    }

    /// <summary>A sink that appends to a file, or null with the reason when the file cannot be opened.</summary>
    public static TextLogSink? TryOpenFile(string path, out string? error)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var w = new StreamWriter(path, append: true) { AutoFlush = true };
            error = null;
            return new TextLogSink(TextWriter.Synchronized(w), ownsWriter: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {tag}: {message}"));
    }

    public void Dispose()
    {
        if (owns)
        {
            writer.Dispose();
        }
    }
}
