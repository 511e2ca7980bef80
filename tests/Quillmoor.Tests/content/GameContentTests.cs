/*
 * Checks GameContent against the shipped content folder and against a temporary folder filled by
 * hand. xUnit builds a new instance for each test, so the constructor and Dispose give each one
 * its own empty folder. A test writes the files it needs, loads through a GameContent on that
 * folder, then compares the result and, for bad input, the errors held by CapturedLog.
 */
namespace Quillmoor.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests and parallel runs from sharing files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-content-" + Guid.NewGuid().ToString("N"));

    public GameContentTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Without the recursive flag the delete would throw on the files a test leaves behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheShippedContentIsFoundBesideTheProgram()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), GameContent.Shipped.Folder);
        Assert.True(File.Exists(Path.Combine(GameContent.Shipped.Folder, GameContent.BlocksRangeFileName)));
    }

    [Fact]
    public void MissingFilesAreReportedAndGiveEmptyOrDefaultResults()
    {
        using var log = new CapturedLog();
        // This subfolder is never created, so each load below meets a missing file.
        var content = new GameContent(Path.Combine(folder, "nowhere"));

        Assert.Null(content.LoadBlocksRangeText());
        Assert.Empty(content.LoadBlockStyles());
        Assert.Equal(GameSettings.Defaults, content.LoadGameSettings());

        Assert.Contains(log.Errors, e => e.StartsWith("[GameContent] content file is missing: ", StringComparison.Ordinal) && e.EndsWith(GameContent.BlocksRangeFileName, StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.EndsWith(GameContent.BlockStylesFileName, StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.EndsWith(GameContent.GameSettingsFileName, StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenRangeFileGivesNoTextSoTheGameNeverParsesIt()
    {
        using var log = new CapturedLog();
        // Well-formed JSON, but num is a string and start and finish are absent, so the rejection
        // cannot rest on syntax alone.
        File.WriteAllText(Path.Combine(folder, GameContent.BlocksRangeFileName), "{ \"blocks\": [ { \"num\": \"8\" } ] }");

        Assert.Null(new GameContent(folder).LoadBlocksRangeText());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AGoodFileIsReadFromTheGivenFolder()
    {
        const string Text = "{ \"blocks\": [ { \"num\": 8, \"start\": 1, \"finish\": 6 } ] }";
        File.WriteAllText(Path.Combine(folder, GameContent.BlocksRangeFileName), Text);
        File.WriteAllText(Path.Combine(folder, GameContent.GameSettingsFileName), "{ \"appVersion\": \"9.9.9\" }");

        var content = new GameContent(folder);

        Assert.Equal(Text, content.LoadBlocksRangeText());
        Assert.Equal("9.9.9", content.LoadGameSettings().AppVersion);
    }
}
