using Fernhollow;
using Platform.Sdk.Analytics;
using Platform.Sdk.Backend;

namespace Quillmoor.Tests.GameScreen;

public partial class StartupTests
{
    // progress written on another machine: best 6,020, 900 diamonds, level 11
    private const string AccountProgress = "{\"Diamonds\":900.0,\"HScores\":6020.0,\"Scores\":12.0,\"Board\":[[0,0,0,0,0]],\"SDate\":\"2027-01-03T18:45:00.0000000Z\",\"Con\":false,\"Lvl\":11}";

    /// <summary>
    /// A signed-in start on a machine whose progress is not the account's: the account's answer
    /// may come while start-up still runs (the last task held back here) or after the game has
    /// started, and either way the choice is the popup the player sees, over the starting-block
    /// choice, which comes back once the progress is chosen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheProgressChoiceOfASignedInStartIsShownOverTheGamesFirstPopupWhenEverTheAccountAnswers(bool answeredDuringStartUp)
    {
        using var game = new HeldGame(storedSocialLogin: true);
        game.Rig.Backend.Objects["PlayerData"] = new EntityDataObject("PlayerData", AccountProgress);
        var backend = game.Rig.Get<PlayFabManager>();
        game.StepPastTheLoadingFrame();
        game.Consent.Answer();
        if (answeredDuringStartUp)
        {
            game.Social.Answer();
            game.StepUntil(() => backend.PendingProgressChoice is not null);
            Assert.Equal(GameApp.LogoScreenId, game.Rig.CurrentScreen);
            game.Analytics.Answer(DependencyStatus.Available);
        }
        else
        {
            game.Analytics.Answer(DependencyStatus.Available);
            game.StepUntil(() => game.IsComplete(Main.LoadingTask.FIREBASE));
            game.Social.Answer();
            game.StepUntil(() => backend.PendingProgressChoice is not null);
        }

        game.StepUntil(() => game.Rig.CurrentScreen == GameApp.MainScreenId);
        game.Rig.Host.Advance(0.6f);

        var popups = PopupManager.Instance!;
        var choice = popups.GetBuiltPopupById(PopupIds.ProgressChoice);
        Assert.NotNull(choice);
        Assert.Same(choice, popups.TopPopup);
        Assert.True(choice.Element.ActiveInHierarchy);
        Assert.Equal(6020d, backend.PendingProgressChoice!.Account.BestScore);
        Assert.Equal(2, popups.GetActivePopupsCount());

        game.Rig.Host.Click(ProgressChoicePopupLayout.KeepDeviceButtonName);
        game.Rig.Host.Advance(0.6f);
        Assert.Null(backend.PendingProgressChoice);
        Assert.Same(popups.GetBuiltPopupById(PopupIds.StartGame), popups.TopPopup);
        Assert.True(popups.TopPopup!.Element.ActiveInHierarchy);
    }
}
