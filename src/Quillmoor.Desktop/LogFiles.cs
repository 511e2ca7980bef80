using Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The log's outlets for one run: standard error and "quillmoor.log" in the data folder. The
/// previous run's log is kept beside it as "quillmoor.previous.log", so the file never grows
/// without end. A log file that stops taking lines leaves standard error to carry on alone.
/// </summary>
internal sealed class LogFiles : IDisposable
{
    public const string FileName = "quillmoor.log";
    public const string PreviousFileName = "quillmoor.previous.log";

    private readonly TextLogSink console;
    private readonly LogFileSink? file;

    private LogFiles(TextLogSink console, LogFileSink? file)
    {
        this.console = console;
        this.file = file;
    }

    /// <summary>The log file of this run, or null when the log goes to standard error only.</summary>
    public string? FilePath => file?.Path;

    public static LogFiles Open(string dataFolder, TextWriter error, LogLevel minimumLevel = LogLevel.Info)
    {
        var console = new TextLogSink(error) { MinimumLevel = minimumLevel };
        Log.AddSink(console);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataFolder, PreviousFileName), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the last run's log could not be kept aside ({e.Message}); this run's log is added to it");
        }

        var file = LogFileSink.TryOpen(path, why => console.Write(LogLevel.Warning, why), out var why, minimumLevel);
        if (file is null)
        {
            Log.Warning($"the log file '{path}' cannot be written ({why}); logging to standard error only");
        }
        else
        {
            Log.AddSink(file);
        }

        return new LogFiles(console, file);
    }

    public void Dispose()
    {
        Log.RemoveSink(console);
        console.Dispose();
        if (file is not null)
        {
            Log.RemoveSink(file);
            file.Dispose();
        }
    }
}
