/*
 * Calls the HUD's methods directly on a started game and reads back labels, button states, popups
 * and recorded events. Several effects are tweens or timed checks, so the tests step or wait
 * before reading them. The fixture's HUD has no free-diamonds button or top bar, so the tests
 * concerned build those elements and assign them to the HUD's fields first.
 */
using Platform.Sdk.Ads;
using Platform.UI;

namespace Quillmoor.Tests.Game;

/// <summary>The HUD operations the game flow and the board call, on the headless game.</summary>
public class HudTests
{
    [Fact]
    public void TheScoreCountsUpThroughWholeValuesInATwoTenthsSecondTween()
    {
        using var game = new GameFixture();
        var label = game.Hud.score!.GetComponent<Label>()!;
        var seen = new List<string>();

        // Neighbouring values leave no whole number between them, so any fraction or overshoot on
        // the way would show up as a third text.
        game.Hud.SetScoreBar(1499, 1500);
        seen.Add(label.Text);
        for (var n = 0; n < 15; n++)
        {
            game.Host.Step();
            seen.Add(label.Text);
        }

        Assert.Equal(ScoresHelper.GetScoreText(1499), seen[0]);
        Assert.Equal(ScoresHelper.GetScoreText(1500), seen[^1]);
        Assert.All(seen, text => Assert.Contains(text, new[] { ScoresHelper.GetScoreText(1499), ScoresHelper.GetScoreText(1500) }));
    }

    [Fact]
    public void TheReturnButtonTakesTheBlockColourWhenOfferedAndDimsWhenDisabled()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 . . . ."));
        game.Play();
        // The 5 lands in column 2, away from the 3 in column 0, so the turn ends without a merge
        // and can be offered for return.
        game.Script(5, 1);
        var button = game.Hud.revertContainer!.GetComponentInChildren<Button>()!;

        game.Drop(2);
        game.Wait(0.3f);
        Assert.True(button.Interactable);
        var image = button.GetComponent<Image>()!;
        // Power 5 takes its colour from index 4. The alpha is copied from the style because the
        // button fades its own, which is checked separately.
        Assert.Equal(TestContent.Styles()[4].tileColor, image.Color with { A = TestContent.Styles()[4].tileColor.A });
        Assert.Equal(1f, image.Color.A, 3);

        game.Hud.DisableRevertButtonUI();
        Assert.False(button.Interactable);
        game.Wait(0.3f);
        Assert.Equal(120 / 255f, image.Color.A, 3);
    }

    [Fact]
    public void TheHammerOverlayMakesItsCancelPressableAndHidingKeepsWhateverTheBlowSet()
    {
        using var game = new GameFixture();
        var cancel = game.Hud.cancelHammerButton!.GetComponent<Button>()!;

        game.Hud.ShowHammerUI();
        Assert.True(game.Hud.cancelHammerButton.ActiveSelf);
        Assert.True(game.Hud.hammer!.ActiveSelf);
        // Stands for what a hammer blow does to the buttons. HideHammerUI must not switch them
        // back on, so the cancel button stays unpressable until EnabledSwapUI enables it again.
        game.Hud.EnabledUIButtons(false);
        game.Hud.HideHammerUI();

        Assert.False(game.Hud.cancelHammerButton.ActiveSelf);
        Assert.False(game.Hud.hammer.ActiveSelf);
        Assert.False(cancel.Interactable);
        game.Hud.EnabledSwapUI(true);
        Assert.True(game.Hud.cancelSwapButton!.ActiveSelf);
        Assert.True(cancel.Interactable);
    }

    [Fact]
    public void TheFreeDiamondsButtonWaitsForAnAvailableVideoAndOpensRewardedWhenItIsWatched()
    {
        using var game = new GameFixture();
        var element = new Element("VideoButton");
        var button = element.AddComponent<Button>();
        var icon = element.AddChild("Icon");
        element.SetParent(game.Hud.Element);
        game.Hud.playRewardedVideoButton = button;
        // The field has to be assigned before this call, which also hides the icon. The button
        // comes back by itself once the HUD has found a video available, within the 5.2 seconds
        // waited below.
        game.Hud.SetPlayRewardedVideoButtonEnabled(false);
        Assert.False(icon.ActiveSelf);

        game.Wait(5.2f);
        Assert.True(button.Interactable);
        Assert.True(icon.ActiveSelf);

        game.Hud.OnPlayRewardedVideoButtonClick();
        Assert.False(button.Interactable);
        Assert.Equal("FREE_DIAMONDS", game.AdProvider.ShowingRewarded);
        game.CloseVideo(finished: true);

        Assert.Equal(PopupIds.Rewarded, game.TopPopup);
        Assert.Equal([false], game.Popup(PopupIds.Rewarded).Data!);
    }

    [Fact]
    public void TheShopButtonOpensTheShopOnlyOnline()
    {
        using var game = new GameFixture();
        game.Play();
        // The override sets the device's reachability, so the result does not depend on the
        // machine's own network.
        game.Host.World.Device.ReachabilityOverride = false;

        game.Hud.OnShopButtonClick();
        Assert.Null(game.TopPopup);

        game.Host.World.Device.ReachabilityOverride = true;
        game.Hud.OnShopButtonClick();
        Assert.Equal(PopupIds.Shop, game.TopPopup);
    }

    [Fact]
    public void TheLeaderboardButtonOpensTheLeaderboardAlsoWhileTheBackendIsNotLoggedIn()
    {
        using var game = new GameFixture();
        game.Play();
        // Drops the events of start-up, because the assertion below compares the whole list, order
        // included.
        game.Events.Heard.Clear();

        game.Hud.OnLeaderboardButtonClick();

        // the popup itself says that it cannot reach the leaderboard
        Assert.Equal(PopupIds.Leaderboard, game.TopPopup);
        Assert.Equal(["social:show_leaderboard", "attribution:show_leaderboard", "analytics:show_leaderboard"], game.Events.Heard);
    }

    [Fact]
    public void TheTopBarAppearsOnlyWhenTheGameScreenFollowsTheLogo()
    {
        using var game = new GameFixture();
        var top = new Element("Top");
        top.SetActive(false);
        top.SetParent(game.Hud.Element);
        game.Hud.topContainer = top;

        // Arriving at "main" is not enough: the same target from "settings" leaves the bar hidden,
        // and only coming from "logo" shows it.
        game.Hud.OnSwitchingScreens("settings", "main");
        Assert.False(top.ActiveSelf);
        game.Hud.OnSwitchingScreens("logo", "main");
        Assert.True(top.ActiveSelf);
    }
}
