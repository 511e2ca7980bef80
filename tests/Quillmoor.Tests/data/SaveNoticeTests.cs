/*
 * Drives the whole game in a rig over a temporary folder and checks when the save notice's panel
 * is active. A save is made to fail by putting a directory where the file should go, and to
 * succeed again by removing it. Each test changes the state, steps the host so the window can
 * follow, then looks the panel up by name.
 */
using Platform.Sdk.Consent;
using Platform.UI;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Data;

/// <summary>The player is told in the window while their progress is not being saved, and no longer once it is again.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string ConsentPanelName = "ConsentForm";
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ASaveThatKeepsFailingShowsTheNoticeUntilASaveSucceeds()
    {
        var save = Path.Combine(temp.Path, "save.json");
        // A directory named save.json cannot be written as a file, so each save fails without any
        // change to the game's code.
        Directory.CreateDirectory(save);
        using var rig = new GameRig(temp.Path);
        rig.StartToMain();
        rig.Host.Step();

        var panel = rig.Named(SaveNotice.ElementName).Find("Panel")!;
        Assert.True(panel.ActiveInHierarchy);
        var text = panel.GetComponentInChildren<Label>()!.Text;
        Assert.StartsWith(SaveNotice.Heading, text, StringComparison.Ordinal);
        Assert.Contains("log", text, StringComparison.Ordinal);
        // The notice's image must not be a raycast target, or it would catch taps meant for what
        // lies under it.
        Assert.False(panel.GetComponent<Image>()!.RaycastTarget);

        // The path is free again, but the notice goes only with a save that succeeds; the diamond
        // change brings one about.
        Directory.Delete(save);
        rig.Game.ChangeDiamondsBy(1);
        rig.Host.Step();

        Assert.False(panel.ActiveInHierarchy);
        Assert.True(File.Exists(save));
    }

    [Theory]
    [InlineData("save.json")]
    [InlineData("credentials.json")]
    public void AFreshDataFolderWhoseFilesCannotBeWrittenShowsTheNoticeOnTheFirstScreen(string blocked)
    {
        Directory.CreateDirectory(Path.Combine(temp.Path, blocked));
        // The credentials go to a real file in the same folder, so that the second case has a
        // write that can fail.
        using var rig = new GameRig(temp.Path, new Platform.Storage.FileCredentialStore(Path.Combine(temp.Path, "credentials.json")));
        rig.Host.Step();
        rig.Host.Step();

        Assert.Equal(GameApp.LogoScreenId, rig.CurrentScreen);
        Assert.True(rig.Named(SaveNotice.ElementName).Find("Panel")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheNoticeOfAFreshDataFolderIsDrawnOverTheConsentFormWithoutTakingItsAnswers()
    {
        Directory.CreateDirectory(Path.Combine(temp.Path, "save.json"));
        // Without a stored consent answer the form opens at the start, which puts it and the
        // notice on screen together.
        using var rig = new GameRig(temp.Path, beforeBuild: host => host.World.Files.Delete(LocalConsentProvider.FileName));
        rig.Runner.taskTimeout = 5f;
        rig.RunUntil(() => rig.Host.Find(ConsentPanelName) is not null, what: "the consent form did not open");
        rig.Host.Step();

        var root = rig.World.Canvas.Root;
        var form = rig.Host.Find(ConsentPanelName)!;
        var notices = root.Find(GameApp.NoticesName)!;
        Assert.True(rig.Named(SaveNotice.ElementName).Find("Panel")!.ActiveInHierarchy);
        // Later siblings are drawn over earlier ones. With five children under the root, the
        // notices must be at index 4 and the form right below at 3.
        Assert.Equal(root.ChildCount - 1, notices.SiblingIndex);
        Assert.Equal(root.ChildCount - 2, form.SiblingIndex);

        // the form still takes its answer through the notice's layer
        rig.World.Input.SetKey(Platform.Input.Key.Space, true);
        // The key must be held through a step for the game to see it; released before that, the
        // press would be lost.
        rig.Host.Step();
        rig.World.Input.SetKey(Platform.Input.Key.Space, false);
        rig.RunUntil(() => rig.Host.Find(ConsentPanelName) is null, what: "the consent form was not answered");
        Assert.True(rig.Named(SaveNotice.ElementName).Find("Panel")!.ActiveInHierarchy);
    }

    [Fact]
    public void SavesThatSucceedNeverShowTheNotice()
    {
        using var rig = new GameRig(temp.Path);
        rig.StartToMain();
        rig.Game.ChangeDiamondsBy(1);
        rig.Host.Step();

        // ActiveSelf reads the panel's own flag, so the check cannot pass merely because a parent
        // is hidden.
        Assert.False(rig.Named(SaveNotice.ElementName).Find("Panel")!.ActiveSelf);
    }
}
