using Fernhollow;
using Platform.Input;
using Platform.Sdk.Consent;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Game;

/// <summary>
/// A first run whose consent form is still up when the start-up stops waiting for it: nothing
/// behind the form starts play, neither a key nor the ad-break period, until it is answered.
/// </summary>
public class ConsentFirstTests
{
    [Fact]
    public void BehindTheUnansweredConsentFormAKeyLeavesTheTutorialAloneAndAfterTheAnswerItStartsPlay()
    {
        using var rig = new GameRig(beforeBuild: host => host.World.Files.Delete(LocalConsentProvider.FileName));
        rig.Runner.taskTimeout = 5f;
        rig.StartToMain();
        rig.CloseStartChoice();
        Assert.NotNull(rig.Host.Find("ConsentForm"));
        Assert.True(rig.Get<ConsentInit>().IsFormShown);
        var tutorial = rig.Host.Get(GameController.TutorialName);

        // a drop key finds no way past the form, and Space answers the form's focused button
        // without also reaching the tutorial under it
        Press(rig, Key.Digit1);
        Assert.True(tutorial.ActiveSelf);
        Assert.True(rig.Get<ConsentInit>().IsFormShown);
        Press(rig, Key.Space);
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(GameState.CHOOSING_START, rig.Game.State);

        rig.RunUntil(() => rig.Get<ConsentInit>() is { IsWaiting: false, IsFormShown: false }, what: "the consent was not reported");
        Assert.Equal(0, PopupManager.Instance!.GetActivePopupsCount());
        Press(rig, Key.Space);
        Assert.False(tutorial.ActiveSelf);
        Assert.Equal(GameState.PLAYING, rig.Game.State);
    }

    private static void Press(GameRig rig, Key key)
    {
        rig.World.Input.SetKey(key, true);
        rig.Host.Step();
        rig.World.Input.SetKey(key, false);
        rig.Host.Step();
    }
}
