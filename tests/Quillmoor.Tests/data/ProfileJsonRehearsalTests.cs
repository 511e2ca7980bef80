using Platform.Hosting;

namespace Quillmoor.Tests.Data;

public class ProfileJsonRehearsalTests
{
    [Fact]
    public void TheRehearsalLeavesThePlayersFilesAndTheLogAlone()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, PlayerProfile.FileName), "{ \"Diamonds\": 7 }");
        var before = Entries(host.DataFolder);

        var text = ProfileJsonRehearsal.Write();

        // the rehearsal's record is one the reader takes whole, as a save file
        Assert.Null(ProfileReader.Read(text, PlayerProfile.VERSION, static () => new PlayerProfile.Data()).Problem);
        Assert.Equal(before, Entries(host.DataFolder));
        Assert.Equal("{ \"Diamonds\": 7 }", File.ReadAllText(Path.Combine(host.DataFolder, PlayerProfile.FileName)));
        Assert.Empty(host.LogLines.Lines);
    }

    [Fact]
    public void TheRehearsalNeedsNoWorld()
    {
        // it runs on a spare core while the window opens, possibly before the world is made;
        // a throw there would end the game
        new HeadlessHost().Dispose();
        Assert.False(World.HasCurrent);

        Assert.StartsWith("{\n", ProfileJsonRehearsal.Write(), StringComparison.Ordinal);
    }

    private static string[] Entries(string folder) =>
        [.. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
}
