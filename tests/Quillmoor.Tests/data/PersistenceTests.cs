/*
 * Checks how Persistence turns names into paths, and what it does when a file is missing,
 * malformed or out of bounds. Relative names belong to the data folder of the running
 * HeadlessHost, while absolute ones are taken as given. Persistence is static, so a test creates
 * its host before the first call, even where it uses the host for nothing else. Failures show up
 * as log lines and empty or null results, not as exceptions.
 */
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor.Tests.Data;

public class PersistenceTests
{
    [Fact]
    public void RelativePathsLiveInTheDataFolder()
    {
        using var host = new HeadlessHost();

        // The notes folder comes into being with the save, and the accented letter shows that the
        // text survives its encoding both ways.
        Persistence.Save("héllo", "notes/a.txt");

        Assert.True(Persistence.HasFile("notes/a.txt"));
        Assert.Equal("héllo", File.ReadAllText(Path.Combine(host.DataFolder, "notes", "a.txt")));
        Assert.Equal("héllo", Persistence.Load("notes/a.txt"));
    }

    [Fact]
    public void AbsolutePathsAreUsedAsTheyAre()
    {
        using var host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("quillmoor-abs-").FullName;
        try
        {
            var path = Path.Combine(folder, "b.bin");

            Persistence.Save([1, 2, 3], path);

            Assert.True(Persistence.HasFile(path));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
            // No temporary file may remain beside the target after a save.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            // This folder lies outside the host's data folder, so the test removes it itself, even
            // after a failed assertion.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void LoadingAMissingFileLogsItsFullPathAndGivesAnEmptyText()
    {
        using var host = new HeadlessHost();

        Assert.False(Persistence.HasFile("none.json"));
        Assert.Equal(string.Empty, Persistence.Load("none.json"));
        Assert.Null(Persistence.Load<PlayerProfile.Data>("none.json"));
        // One line for each of the two loads, which leaves none for HasFile.
        Assert.Equal(2, host.LogLines.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "File doesn't exist:\n" + Path.Combine(host.DataFolder, "none.json")));
    }

    [Theory]
    [InlineData("""{ "Diamonds": 42, "BoardData": { "score": 8.0 } }""", 42)]
    [InlineData("", null)]
    [InlineData("{ \"Diamonds\": ", null)]
    public void LoadReadsJsonIntoARecordOrGivesTheDefault(string text, int? diamonds)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, "r.json"), text);

        var record = Persistence.Load<PlayerProfile.Data>("r.json");

        // A record that exists has a number here, so null can only mean that no record was
        // returned.
        Assert.Equal(diamonds, record?.Diamonds);
    }

    [Fact]
    public void AWriteOutsideTheDataFolderIsRefusedAndLogged()
    {
        using var host = new HeadlessHost();

        // The relative name climbs out of the data folder. The call returns normally, and the
        // refusal is visible only in the log and in the missing file.
        Persistence.Save("x", "../escape.txt");

        Assert.False(File.Exists(Path.Combine(host.DataFolder, "..", "escape.txt")));
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[Persistence] could not write ", StringComparison.Ordinal));
    }
}
