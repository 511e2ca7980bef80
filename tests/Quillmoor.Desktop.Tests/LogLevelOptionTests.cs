/*
 * Follows the log level from the command line to the written lines. The first tests cover how the
 * option's value is read and how a bad one ends the program. The others open the log on a temp
 * folder, write through the static Log, and compare the log file with the text sent to standard
 * error.
 */
using Platform.Device;
using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop.Tests;

/// <summary>--log-level chooses from which level the window's log writes its lines.</summary>
public sealed class LogLevelOptionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-log-level-test-" + Guid.NewGuid().ToString("N"));

    public LogLevelOptionTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A null level marks a value that must be refused. "1" is among them, although Enum.TryParse
    /// would accept a number, so names are the one accepted form.
    /// </summary>
    [Theory]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData("INFO", LogLevel.Info)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("error", LogLevel.Error)]
    [InlineData("loud", null)]
    [InlineData("1", null)]
    [InlineData("", null)]
    public void TheLevelIsOneOfFourNamesInAnyCase(string value, LogLevel? level)
    {
        var command = OptionParser.Parse(["--log-level", value], HostOptions.All);

        Assert.Equal(level, HostOptions.ParseLogLevel(value));
        // The parser has to report an error exactly when the value has no level, so both readings
        // of the option agree.
        Assert.Equal(level is null, command.Error is not null);
    }

    [Fact]
    public void AnUnknownLevelIsAMistakeOnTheCommandLine()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--log-level", "loud", "--data-dir", folder], output, error);

        // A mistake on the command line ends with exit code 2.
        Assert.Equal(2, code);
        Assert.Contains("'loud' is not a log level (debug, info, warning or error)", error.ToString(), StringComparison.Ordinal);
        // The refusal comes before anything is written to the data folder, the log file included.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    /// <summary>
    /// The two flags say whether the debug and info lines are expected. At Info, for example, the
    /// debug line is missing and the info line is there. The warning is expected in all three
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, true, true)]
    [InlineData(LogLevel.Info, false, true)]
    [InlineData(LogLevel.Warning, false, false)]
    public void TheLogFileAndStandardErrorWriteFromTheChosenLevelUp(LogLevel level, bool debug, bool info)
    {
        var error = new StringWriter();
        // The log is closed at the end of this block, before its file is read.
        using (LogFiles.Open(folder, error, level))
        {
            Log.Debug("a debug line of this test");
            Log.Info("an info line of this test");
            Log.Warning("a warning of this test");
        }

        foreach (var text in new[] { File.ReadAllText(Path.Combine(folder, LogFiles.FileName)), error.ToString() })
        {
            Assert.Equal(debug, text.Contains("debug: a debug line of this test", StringComparison.Ordinal));
            Assert.Equal(info, text.Contains("info: an info line of this test", StringComparison.Ordinal));
            Assert.Contains("warning: a warning of this test", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AWarningRepeatedWordForWordIsWrittenOnceAndItsCountWhenTheLogCloses()
    {
        var error = new StringWriter();
        using (LogFiles.Open(folder, error))
        {
            for (var k = 0; k < 3; k++)
            {
                Log.Warning("the same warning of this test");
            }
        }

        foreach (var text in new[] { File.ReadAllText(Path.Combine(folder, LogFiles.FileName)), error.ToString() })
        {
            var lines = text.Split('\n').Where(l => l.Contains("the same warning of this test", StringComparison.Ordinal)).ToList();
            // Three equal warnings give two lines: the first as it came, and at closing one that
            // counts the 2 held back.
            Assert.Equal(2, lines.Count);
            Assert.EndsWith("warning: the same warning of this test", lines[0].TrimEnd(), StringComparison.Ordinal);
            Assert.EndsWith("warning: the same warning of this test (repeated 2 more times)", lines[1].TrimEnd(), StringComparison.Ordinal);
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
