/*
 * Checks when a save really writes, by giving the file an old write time or altering it and then
 * looking at what Save leaves. An unchanged record must not be written again, unless the file
 * itself was touched since the profile last read or wrote it.
 */
using Platform.Hosting;

namespace Quillmoor.Tests.Data;

public class UnchangedSaveTests
{
    private static readonly DateTime LongAgo = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    [Fact]
    public void SavingAnUnchangedRecordLeavesTheFileAsItWas()
    {
        using var host = new HeadlessHost();
        host.WriteSave(Fixtures.Text("in-progress.json"));
        File.SetLastWriteTimeUtc(host.SavePath(), LongAgo);
        var profile = host.LoadProfile();

        profile.Save();
        profile.Save();

        Assert.Equal(LongAgo, File.GetLastWriteTimeUtc(host.SavePath()));
        Assert.Equal(Fixtures.Text("in-progress.json"), host.SaveText());
        Assert.False(profile.IsSaveFailing);
    }

    [Fact]
    public void AChangedRecordIsWrittenAndThenKnownToBeOnDisk()
    {
        using var host = new HeadlessHost();
        host.WriteSave(Fixtures.Text("in-progress.json"));
        var profile = host.LoadProfile();

        profile.Current.Diamonds += 5;
        profile.Save();
        Assert.Equal(profile.GetJson(), host.SaveText());
        // Here the time is moved after the profile wrote the file, which counts as a touch from
        // outside, so the next save writes although the record is the same. In the test above it
        // was moved before the load, and the file stays alone.
        File.SetLastWriteTimeUtc(host.SavePath(), LongAgo);
        profile.Save();

        Assert.Contains("\"Diamonds\": 1380,", host.SaveText(), StringComparison.Ordinal);
        Assert.NotEqual(LongAgo, File.GetLastWriteTimeUtc(host.SavePath()));
    }

    /// <summary>
    /// The last case keeps the length, so comparing lengths alone would miss it.
    /// </summary>
    public static TheoryData<string, Action<string>> TouchedFromOutside => new()
    {
        { "removed", File.Delete },
        { "replaced", path => File.WriteAllText(path, "{}") },
        { "replaced by a text of the same length", path => File.WriteAllText(path, new string(' ', File.ReadAllText(path).Length)) },
    };

    [Theory]
    [MemberData(nameof(TouchedFromOutside))]
    public void AFileTouchedFromOutsideIsWrittenAgainEvenWhenTheRecordIsUnchanged(string how, Action<string> touch)
    {
        using var host = new HeadlessHost();
        host.WriteSave(Fixtures.Text("in-progress.json"));
        var profile = host.LoadProfile();

        touch(host.SavePath());
        profile.Save();

        Assert.True(Fixtures.Text("in-progress.json") == host.SaveText(), how);
    }
}
