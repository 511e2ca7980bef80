/*
 * Covers the popups around ads and diamonds: the ad break, the reward, and the shop with its video
 * button. Each test builds its own PopupGame, sets what the fake ads have ready, and then drives
 * time and clicks by hand. Ads end only when the test says so, through onInterstitialClosed or
 * CloseVideo, so the state while an ad is showing can be checked. Outcomes are read from the top
 * popup, the diamond balance and the ads recorded as shown.
 */
using System.Numerics;
using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Popups;

public class RewardPopupsTests
{
    /// <summary>
    /// One frame at 60 steps a second, about 0.0167 s, used as the unit of the closing-time limits.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void WithNoInterstitialTheAdBreakPlaysItsSoundWaitsASecondAndClosesInTheNextFrame()
    {
        using var game = new PopupGame();
        game.Ads.InterstitialReady = false;
        var start = game.Fixture.Time;

        game.Game.ShowPopup(PopupIds.AdBreak, [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS]);
        Assert.Equal(1, game.Playing(AdBreakPopup.Sound));
        while (game.Top == PopupIds.AdBreak)
        {
            // Bounds the loop: 1.1 s lies beyond the latest accepted closing time, so a popup that
            // stays open ends in a failure with a message and not in an endless loop.
            Assert.True(game.Fixture.Time - start < 1.1, "the ad break did not close");
            game.Host.Step();
        }

        // The second has to run out first and the popup goes a frame later, which gives a window
        // from about 1.0167 to 1.0333 s. The extra 1e-4 absorbs rounding in the summed frame
        // times.
        Assert.InRange(game.Fixture.Time - start, 1.0 + Frame - 1e-4, 1.0 + (2 * Frame) + 1e-4);
        Assert.DoesNotContain(game.Ads.Shown, s => s.AdTypes == AdTypes.INTERSTITIAL);
        // After the break the player must be able to go on: either the board takes input, or one
        // of the two overlays is waiting for a tap.
        Assert.True(game.Fixture.Board.IsInputEnabled || game.Fixture.TapToStart.ActiveSelf || game.Fixture.Tutorial.ActiveSelf);
    }

    [Fact]
    public void TheAdBreakShowsThePeriodicInterstitialAfterASecondAndClosesWhenItEnds()
    {
        using var game = new PopupGame();
        game.Game.ShowPopup(PopupIds.AdBreak, [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS]);

        // Checked on both sides of the second: nothing is shown at 0.9 s, and the interstitial is
        // there by 1.1 s.
        game.Fixture.Wait(0.9f);
        Assert.DoesNotContain(game.Ads.Shown, s => s.AdTypes == AdTypes.INTERSTITIAL);
        game.Fixture.Wait(0.2f);
        Assert.Contains((AdTypes.INTERSTITIAL, "PERIODICALLY_IN_GAME_PROCESS"), game.Ads.Shown);
        // The popup must outlast the ad however long it runs, so three more seconds pass before
        // the closing callback is raised by hand.
        game.Fixture.Wait(3f);
        Assert.Equal(PopupIds.AdBreak, game.Top);

        game.Fixture.Ads.onInterstitialClosed();
        game.Host.Step();

        Assert.Null(game.Top);
    }

    [Fact]
    public void AnAdBreakClosedFromOutsideShowsNoInterstitialAfterwards()
    {
        using var game = new PopupGame();
        game.Game.ShowPopup(PopupIds.AdBreak, [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS]);
        game.Fixture.Wait(0.5f);

        // Closes the popup halfway through its one-second wait. The two seconds that follow run
        // past the moment when the ad would have been due, so a wait that survived the closing
        // would show up.
        game.Popups.CloseAllActivePopup();
        game.Fixture.Wait(2f);

        Assert.DoesNotContain(game.Ads.Shown, s => s.AdTypes == AdTypes.INTERSTITIAL);
    }

    [Fact]
    public void OkPaysOnceAtEveryShowing()
    {
        using var game = new PopupGame(record => record.Diamonds = 7);

        game.Open(PopupIds.Rewarded, false);
        game.Click(RewardedPopupLayout.OkButtonName);
        Assert.Null(game.Top);
        Assert.Equal(107, game.Diamonds);

        // The popup is opened a second time with the other argument value, and it must pay again:
        // 7 + 100 = 107, then 107 + 100 = 207.
        game.Open(PopupIds.Rewarded, true);
        game.Click(RewardedPopupLayout.OkButtonName);
        // Leaves time for a late second payment, which would push the balance past 207 or the
        // event count past 2.
        game.Fixture.Wait(2f);

        Assert.Null(game.Top);
        Assert.Equal(207, game.Diamonds);
        Assert.Equal(2, game.Fixture.Events.Count("on_finish_ad_to_get_free_diamonds"));
    }

    [Fact]
    public void TheShopShowsTheBalanceAndFollowsEveryChange()
    {
        using var game = new PopupGame(record => record.Diamonds = 340);
        // Fetched before opening, so the same popup object is read before and after the balance
        // changes.
        var shop = game.Popup<ShopPopup>(PopupIds.Shop);

        game.Open(PopupIds.Shop);
        Assert.Equal("340", game.TextIn(shop, "DiamondsAmount"));
        game.Game.ChangeDiamondsBy(25);

        Assert.Equal("365", game.TextIn(shop, "DiamondsAmount"));
    }

    [Fact]
    public void TheVideoButtonAppearsWithAnAvailabilityNoticeAndWithoutAVideoOpensTheNoticeOverTheShop()
    {
        using var game = new PopupGame();
        game.Game.ShowPopup(PopupIds.Shop);
        Assert.False(game.IsShown(ShopPopupLayout.WatchAdButtonName));

        game.Fixture.RunUntil(() => game.IsShown(ShopPopupLayout.WatchAdButtonName), "no availability notice showed the video button", 6f);
        game.Fixture.Wait(0.5f);
        // The video is withdrawn only once the button is visible, since the test needs a button
        // that was offered in good faith and then finds nothing to play.
        game.Ads.RewardedReady = false;
        game.Click(ShopPopupLayout.WatchAdButtonName);
        game.Fixture.Wait(0.5f);

        Assert.Equal(PopupIds.UnavailableRewarded, game.Top);
        // Two active popups prove that the notice lies over the shop and did not replace it; OK
        // then uncovers the shop, with the button hidden again.
        Assert.Equal(2, game.Popups.GetActivePopupsCount());
        game.Click(UnavailableVideoPopupLayout.OkButtonName);
        Assert.Equal(PopupIds.Shop, game.Top);
        Assert.False(game.IsShown(ShopPopupLayout.WatchAdButtonName));
    }

    [Fact]
    public void AFreeDiamondsVideoWatchedFromTheShopOpensTheRewardOverIt()
    {
        using var game = new PopupGame(record => record.Diamonds = 50);
        var shop = game.Popup<ShopPopup>(PopupIds.Shop);
        game.Open(PopupIds.Shop);
        game.Fixture.RunUntil(() => game.IsShown(ShopPopupLayout.WatchAdButtonName), "no availability notice showed the video button", 6f);

        game.Click(ShopPopupLayout.WatchAdButtonName);
        Assert.Equal("FREE_DIAMONDS", game.Ads.ShowingRewarded);
        game.Fixture.CloseVideo(finished: true);
        game.Fixture.Wait(0.5f);
        Assert.Equal(PopupIds.Rewarded, game.Top);
        game.Click(RewardedPopupLayout.OkButtonName);

        Assert.Equal(PopupIds.Shop, game.Top);
        // The shop stayed open beneath the reward, so its label must have followed the payment: 50
        // + 100 = 150.
        Assert.Equal("150", game.TextIn(shop, "DiamondsAmount"));
    }

    [Fact]
    public void AVideoClosedEarlyFromTheShopGivesNothing()
    {
        using var game = new PopupGame(record => record.Diamonds = 50);
        game.Open(PopupIds.Shop);
        game.Fixture.RunUntil(() => game.IsShown(ShopPopupLayout.WatchAdButtonName), "no availability notice showed the video button", 6f);

        game.Click(ShopPopupLayout.WatchAdButtonName);
        // The only difference from the rewarded case is finished: false, so the unchanged 50 shows
        // that payment depends on watching to the end.
        game.Fixture.CloseVideo(finished: false);
        game.Fixture.Wait(0.5f);

        Assert.Equal(PopupIds.Shop, game.Top);
        Assert.Equal(50, game.Diamonds);
    }

    [Fact]
    public void TheRewardButtonSwellsWhilePressed()
    {
        using var game = new PopupGame();
        game.Open(PopupIds.Shop);
        game.Fixture.RunUntil(() => game.IsShown(ShopPopupLayout.WatchAdButtonName), "no availability notice showed the video button", 6f);
        var button = game.Host.Get(ShopPopupLayout.WatchAdButtonName);
        // Taken before the press and used for the release too, so both land on the same point
        // whatever the button's scale is in between.
        var centre = button.WorldPosition;

        game.Host.Press(centre);
        Assert.Equal(new Vector2(Gift.PressedScale), button.LocalScale);
        game.Host.Release(centre);

        Assert.Equal(Vector2.One, button.LocalScale);
    }
}
