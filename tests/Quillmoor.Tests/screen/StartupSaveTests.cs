/*
 * Checks what "save.json" holds part-way through start-up, before the main screen is reached. The
 * tests delete the local consent file before the game is built, run until the backend task is
 * complete, and then read the save from the data folder. The last test follows a bad services.json
 * through a full start and counts the resulting log messages.
 */
using Platform.Sdk.Consent;
using Platform.Storage;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.GameScreen;

/// <summary>What the start writes to "save.json" while the player may still quit: a new account at once, a launch count soon after.</summary>
public class StartupSaveTests
{
    private const string Playfab = nameof(Main.LoadingTask.PLAYFAB);

    [Fact]
    public void ANewGuestAccountIsOnDiskInTheFrameItIsMade()
    {
        using var rig = new GameRig(beforeBuild: host => host.World.Files.Delete(LocalConsentProvider.FileName));

        // The run stops as soon as the task is complete and no frame follows, so the name has to
        // be in the file by then.
        rig.RunUntil(() => rig.Runner.GetTask(Playfab)?.isComplete == true, what: "the backend task did not finish");

        var name = rig.Main.Profile!.Current.PFUsername!;
        Assert.Matches("^Guest[0-9]{10}$", name);
        Assert.Contains(name, rig.World.Files.ReadText("save.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void ALaterStartWritesItsLaunchCountWhileTheConsentFormStillWaits()
    {
        using var temp = new TempFolder();
        var credentials = new MemoryCredentialStore();
        using (var first = new GameRig(temp.Path, credentials))
        {
            first.StartToMain();
        }

        // The second game shares the folder and the credential store of the first, which is
        // disposed by now, so it continues that account and raises the count from 1 to 2.
        using var second = new GameRig(temp.Path, credentials, host => host.World.Files.Delete(LocalConsentProvider.FileName), seed: 2);
        second.RunUntil(() => second.Runner.GetTask(Playfab)?.isComplete == true, what: "the backend task did not finish");
        // The launch count is not written at once like a new account; this extra frame gives the
        // write time to happen.
        second.Host.Step();

        Assert.NotEqual(GameApp.MainScreenId, second.CurrentScreen);
        Assert.Equal(2, second.Main.Profile!.Current.LaunchCounter);
        Assert.Contains("\"LaunchCounter\": 2", second.World.Files.ReadText("save.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheServicesReadTheirSettingsOnceAndABadValueIsToldOfOnce()
    {
        using var rig = new GameRig(beforeBuild: host => host.World.Files.WriteText(ServiceSettings.FileName, "{\"socialAppId\": \"has blanks\"}"));

        rig.StartToMain();

        // Assert.Single demands exactly one such message: none would mean the bad value went
        // unnoticed, two that the settings were read or reported again.
        Assert.Single(rig.Messages, m => m == "[ServiceSettings] 'socialAppId' in the data folder's services.json must be a text without blanks; it is ignored");
    }
}
