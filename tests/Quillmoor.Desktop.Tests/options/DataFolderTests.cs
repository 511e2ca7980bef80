/*
 * Checks in process that a data folder which cannot be made ends Program.Run with code 1 and one
 * line on the error writer, naming the folder, the option and the environment variable.
 */
namespace Quillmoor.Desktop.Tests.Options;

public sealed class DataFolderTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-desktop-test-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests()
    {
        Directory.CreateDirectory(scratch);
    }

    [Fact]
    public void AFolderThatCannotBeMadeStopsTheStartWithOneClearLine()
    {
        // a plain file where a folder should be: even root cannot make a folder inside it
        var blocker = Path.Combine(scratch, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var folder = Path.Combine(blocker, "data");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = Program.Run(["--data-dir", folder], output, error);

        Assert.Equal(1, code);
        // TrimEnd drops the closing newline, which would otherwise split off an empty second entry
        // and fail Assert.Single.
        var lines = error.ToString().TrimEnd().Split('\n');
        var line = Assert.Single(lines);
        Assert.Contains($"'{folder}' cannot be written", line, StringComparison.Ordinal);
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);
        Assert.Contains("QUILLMOOR_DATA_DIR", line, StringComparison.Ordinal);
        // No log may appear under the blocked path either, since the blocker is still a plain
        // file.
        Assert.False(File.Exists(Path.Combine(folder, LogFiles.FileName)));
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
