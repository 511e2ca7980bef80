using Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The log's outlets for one run: standard error and "quillmoor.log" in the data folder, each
/// from its own level up (a player's console shows the warnings and errors, the file all). The
/// previous run's log is kept beside it as "quillmoor.previous.log", so the file never grows
/// without end. A log file that stops taking lines leaves standard error to carry on alone.
/// They take the lines written outside the game's world (start-up, closing) and, once
/// <see cref="Take"/> is given the world's log, the game's own.
/// </summary>
internal sealed class LogFiles : IDisposable
{
    public const string FileName = "quillmoor.log";
    public const string PreviousFileName = "quillmoor.previous.log";

    private readonly TextLogSink console;
    private readonly LogFileSink? file;
    private readonly List<LogSinks> taken = [Log.Process];

    private LogFiles(TextLogSink console, LogFileSink? file)
    {
        this.console = console;
        this.file = file;
    }

    /// <summary>Also writes the lines of <paramref name="sinks"/> (a world's log) until disposed.</summary>
    public void Take(LogSinks sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        sinks.Add(console);
        if (file is not null)
        {
            sinks.Add(file);
        }

        taken.Add(sinks);
    }

    /// <summary>The log file of this run, or null when the log goes to standard error only.</summary>
    public string? FilePath => file?.Path;

    /// <param name="minimumLevel">The lowest level the log file writes.</param>
    /// <param name="consoleLevel">The lowest level standard error shows (the file's unless given).</param>
    public static LogFiles Open(string dataFolder, TextWriter error, LogLevel minimumLevel = LogLevel.Info, LogLevel? consoleLevel = null)
    {
        var console = new TextLogSink(error) { MinimumLevel = consoleLevel is { } level && level > minimumLevel ? level : minimumLevel };
        Log.Process.Add(console);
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
            Log.Process.Add(file);
        }

        return new LogFiles(console, file);
    }

    public void Dispose()
    {
        foreach (var sinks in taken)
        {
            sinks.Remove(console);
            if (file is not null)
            {
                sinks.Remove(file);
            }
        }

        console.Dispose();
        file?.Dispose();
    }
}
