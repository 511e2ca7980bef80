/*
 * Checks which log lines reach standard error and which reach the log file, first within the test
 * process and then by starting the desktop program. LogFiles.Open directs the static Log calls to
 * both outputs until it is disposed, so the first test logs inside the using block and reads the
 * results after it. A parser test covers the --verbose flag.
 */
using Platform.Device;
using Quillmoor.Desktop.Options;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests;

/// <summary>Standard error shows the warnings and errors; the log file keeps every line of its level; --verbose shows them all.</summary>
public sealed class ConsoleLevelTests : IDisposable
{
    /// <summary>
    /// Xunit creates the class anew for each case, so each one gets an empty folder and never reads
    /// log lines of another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-console-level-test-" + Guid.NewGuid().ToString("N"));

    public ConsoleLevelTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The arguments are the file's level, the console's level and whether the info line is
    /// expected on the console. With Info and Warning, the file gets all three lines and the
    /// console only the last two.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Warning, false)]
    [InlineData(LogLevel.Info, LogLevel.Info, true)]
    [InlineData(LogLevel.Debug, LogLevel.Warning, false)]
    // the console never shows more than the file keeps
    [InlineData(LogLevel.Warning, LogLevel.Debug, false)]
    public void TheConsoleShowsFromItsOwnLevelAndTheFileKeepsItsOwn(LogLevel fileLevel, LogLevel consoleLevel, bool consoleHasInfo)
    {
        var error = new StringWriter();
        using (LogFiles.Open(folder, error, fileLevel, consoleLevel))
        {
            Log.Info("an info line of this test");
            Log.Warning("a warning of this test");
            Log.Error("an error of this test");
        }

        var file = File.ReadAllText(Path.Combine(folder, LogFiles.FileName));
        // Levels compare by rank: a file at Debug or Info holds the info line, one at Warning does
        // not.
        Assert.Equal(fileLevel <= LogLevel.Info, file.Contains("info: an info line of this test", StringComparison.Ordinal));
        Assert.Equal(consoleHasInfo, error.ToString().Contains("an info line of this test", StringComparison.Ordinal));
        // Warnings and errors must be in both outputs in each case, whichever of the two levels is
        // stricter.
        foreach (var text in new[] { file, error.ToString() })
        {
            Assert.Contains("warning: a warning of this test", text, StringComparison.Ordinal);
            Assert.Contains("error: an error of this test", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void VerboseIsAFlagOfTheCommandLine()
    {
        Assert.True(OptionParser.Parse(["--verbose"], HostOptions.All).Options.ContainsKey(HostOptions.Verbose.Name));
        // The flag takes no value, so a word after it is a parse error.
        Assert.NotNull(OptionParser.Parse(["--verbose", "yes"], HostOptions.All).Error);
    }

    [LinuxFact]
    public void APlayersStartShowsOnlyWhatWentWrongAndTheFileKeepsTheRest()
    {
        // With DISPLAY set to null there is no display to open a window on, which forces a failed
        // start. That gives one run with both an error line and ordinary info lines.
        var run = DesktopProcess.Run(["--data-dir", folder, "--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null }, TimeSpan.FromSeconds(60), verbose: false);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("error: Quillmoor cannot start: no window could be opened", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(" info: ", run.Error, StringComparison.Ordinal);
        Assert.Contains(" info: Quillmoor starting", File.ReadAllText(Path.Combine(folder, LogFiles.FileName)), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
