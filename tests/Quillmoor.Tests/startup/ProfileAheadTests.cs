/*
 * Loads the same saved profile in two ways, on another thread before the first frame and within
 * the first frame, and checks that the game ends up with the saved diamonds either way. The
 * message logged on loading is counted to show that a profile loaded ahead is not loaded again.
 */
using Platform.Hosting;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Startup;

/// <summary>The desktop loads the profile on another thread while its window opens; the first frame then plays with it.</summary>
public class ProfileAheadTests
{
    private const string Saved = """
        {"Version":2.0,"Diamonds":1234,"RateUsCompleted":true,"DeviceUUID":"ahead-device"}
        """;

    /// <summary>
    /// It ends with the DeviceUUID from Saved, so the two constants have to change together.
    /// </summary>
    private const string Loaded = "Successfully loaded profile: ahead-device";

    [Fact]
    public void AProfileLoadedAheadIsTheOneTheGamePlaysWithAndSaveJsonIsReadOnce()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "save.json"), Saved);
        using var rig = new GameRig(folder.Path);

        var loading = new Thread(() => GameApp.LoadProfile(rig.World));
        loading.Start();
        // Join makes sure that the load is complete and its result visible to this thread before
        // the profile is read and the game starts.
        loading.Join();
        var ahead = rig.Main.Profile;
        rig.StartToMain();

        Assert.NotNull(ahead);
        // The same instance is required, because a second load could give an equal profile and
        // pass a comparison of values.
        Assert.Same(ahead, rig.Main.Profile);
        Assert.Equal(1234, rig.Main.Profile!.Current.Diamonds);
        Assert.Single(rig.Messages, m => m == Loaded);
    }

    [Fact]
    public void WithoutItTheFirstFrameLoadsTheProfile()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "save.json"), Saved);
        using var rig = new GameRig(folder.Path);

        // The profile is still null here, so the load seen afterwards must have happened in the
        // step.
        Assert.Null(rig.Main.Profile);
        rig.Host.Step();

        Assert.Equal(1234, rig.Main.Profile?.Current.Diamonds);
        Assert.Single(rig.Messages, m => m == Loaded);
    }

    [Fact]
    public void ThereIsNoProfileToLoadBeforeTheGameIsBuilt()
    {
        using var host = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => GameApp.LoadProfile(host.World));
    }
}
