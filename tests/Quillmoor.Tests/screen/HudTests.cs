/*
 * Checks the in-game HUD on a complete headless game: the top bar, the power-up prices and modes,
 * the free-video button, the return button and the score. Most tests begin with Playing, which
 * runs start-up and taps the overlay away; those that need their own video provider set it first
 * and take the same two steps themselves. Elements are looked up in two ways: Named finds them
 * shown or hidden, while the host's Find gives null for hidden ones and so serves as the
 * visibility check. Expected texts come from the game's own values, so a changed price does not
 * break them.
 */
using System.Globalization;
using Fernhollow;
using Platform.Sdk.Ads;
using Platform.UI;

namespace Quillmoor.Tests.GameScreen;

/// <summary>The HUD as the game screen builds it: its elements, bindings and what they show.</summary>
public class HudTests
{
    /// <summary>
    /// The two modes share TopFade and HammerBack, so only the hint, the cancel button and the last
    /// entry tell them apart.
    /// </summary>
    private static readonly string[] HammerMode = ["TopFade", "HammerBack", "HammerHint", "CancelHammerButton", "Hammer"];
    private static readonly string[] SwapMode = ["TopFade", "HammerBack", "SwapHint", "CancelSwapButton", "SwapMark"];

    /// <summary>
    /// The order matters: the overlay to tap away belongs to the game start, so the main screen
    /// must be reached first. The caller disposes the rig.
    /// </summary>
    private static GameRig Playing()
    {
        var rig = new GameRig();
        rig.StartToMain();
        rig.TapOverlay();
        return rig;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void TheTopBarComesWithTheGameScreenAndShowsScoreBestAndDiamonds()
    {
        using var rig = new GameRig();
        // A single frame runs the scene while start-up is still short of the main screen, so the
        // bar must be hidden.
        rig.Host.Step();
        Assert.False(rig.Named("TopBar").ActiveSelf);

        rig.StartToMain();
        Assert.True(rig.Named("TopBar").ActiveSelf);
        Assert.Equal(ScoresHelper.GetScoreText(rig.Game.Score), rig.Host.TextOf("Score"));
        Assert.Equal(ScoresHelper.GetScoreText(rig.Game.HighScore), rig.Host.TextOf("HighScore"));
        Assert.Equal(rig.Game.GetDiamondsAmount().ToString(CultureInfo.InvariantCulture), rig.Host.TextOf("DiamondCount"));
        foreach (var name in new[] { "SettingsButton", "LeaderboardButton", "ProfileButton", "ShopButton" })
        {
            Assert.NotNull(rig.Host.Find(name)!.GetComponent<Button>());
        }
    }

    [Fact]
    public void ThePowerUpsShowTheirPricesAndTheReturnPriceIsTheFirstLabelOfItsContainer()
    {
        using var rig = Playing();
        Assert.Equal(Number(rig.Game.GetHammerCost()), rig.Host.TextOf("HammerPrice"));
        Assert.Equal(Number(rig.Game.GetSwapCost()), rig.Host.TextOf("SwapPrice"));
        var revert = rig.Named("ReturnPowerUp");
        // A search through children returns the first match, so another label placed ahead of the
        // price inside the container would receive the price instead. The button is held to the
        // same rule on the next line.
        Assert.Same(rig.Named("ReturnPrice").GetComponentInChildren<Label>(includeInactive: true), revert.GetComponentInChildren<Label>(includeInactive: true));
        Assert.Same(rig.Named("ReturnButton").GetComponent<Button>(), revert.GetComponentInChildren<Button>(includeInactive: true));
        Assert.Equal(Number(rig.Game.GetReturnBlockCost()), rig.Named("ReturnPrice").GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void TheHammerButtonShowsTheHammerModeWithItsSwingingHammerAndCancelPutsItAway()
    {
        using var rig = Playing();
        Assert.All(HammerMode, name => Assert.Null(rig.Host.Find(name)));

        rig.Host.Click("HammerButton");
        Assert.True(rig.Board.IsAbilityToDestroyBlockEnabled);
        Assert.All(HammerMode, name => Assert.NotNull(rig.Host.Find(name)));
        Assert.True(rig.Host.Get("Hammer").GetComponent<HammerAnimation>()!.IsSwinging);

        // the shades catch the pointer: the buttons under them cannot be pressed meanwhile
        Assert.Throws<InvalidOperationException>(() => rig.Host.Click("SwapButton"));
        Assert.Throws<InvalidOperationException>(() => rig.Host.Click("SettingsButton"));

        rig.Host.Click("CancelHammerButton");
        Assert.False(rig.Board.IsAbilityToDestroyBlockEnabled);
        Assert.All(HammerMode, name => Assert.Null(rig.Host.Find(name)));
    }

    [Fact]
    public void TheSwapButtonShowsTheSwapModeAndCancelPutsItAway()
    {
        using var rig = Playing();
        rig.Host.Click("SwapButton");
        Assert.True(rig.Board.IsAbilityToSwapBlockEnabled);
        Assert.All(SwapMode, name => Assert.NotNull(rig.Host.Find(name)));
        // The hint is the element to test here, because the hammer's shades are rightly visible in
        // swap mode too.
        Assert.Null(rig.Host.Find("HammerHint"));

        rig.Host.Click("CancelSwapButton");
        Assert.False(rig.Board.IsAbilityToSwapBlockEnabled);
        Assert.All(SwapMode, name => Assert.Null(rig.Host.Find(name)));
    }

    [Fact]
    public void TheHammerFliesFromItsPlaceOverTheShadeToTheBlockItStrikes()
    {
        using var rig = Playing();
        // Puts a block of power 3 in a known cell, giving the hammer a target whose removal can be
        // checked.
        rig.Board.BlocksGrid.AddBlocktoCell(new CellIndex(6, 1), rig.Board.CreateBlock(3));
        rig.Host.Click("HammerButton");
        var hammer = rig.Host.Get("Hammer");
        Assert.Equal(HudLayout.HammerHome, hammer.WorldPosition);
        // A later sibling is drawn over an earlier one, so the hammer stays visible above the
        // shade.
        Assert.True(hammer.SiblingIndex > rig.Named("HammerBack").SiblingIndex);

        rig.Host.Tap(rig.CanvasPointOf(6, 1));
        // The extra 0.05 s carries the clock just past the flight, so the hammer is at the cell,
        // within one unit, before the turn is settled.
        rig.Host.Advance(Board.HammerFlightDuration + 0.05f);
        Assert.True(System.Numerics.Vector2.Distance(rig.CanvasPointOf(6, 1), hammer.WorldPosition) < 1f);
        rig.SettleTurn();
        Assert.Null(rig.Board.BlocksGrid.GetCell(new CellIndex(6, 1)));
        Assert.Null(rig.Host.Find("Hammer"));
        // The reference taken earlier still reaches the hidden hammer, which must be back home for
        // the next use.
        Assert.Equal(HudLayout.HammerHome, hammer.WorldPosition);
    }

    [Fact]
    public void TheFreeDiamondsButtonIsHiddenUntilAVideoIsReady()
    {
        // a video that loads in game time cannot be ready by the time play starts, however many
        // frames a busy machine takes on the way
        using var rig = new GameRig();
        // Replaced before the first frame, so start-up never meets another video source.
        rig.Get<AdManager>().Provider = new LocalAdProvider(loadSeconds: 20f);
        rig.StartToMain();
        rig.TapOverlay();
        var button = rig.Named("FreeDiamondsButton");
        // The button's element is not hidden itself: it stops taking presses and its children go
        // inactive, so both are checked.
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.All(button.Children, c => Assert.False(c.ActiveSelf));
        Assert.Throws<InvalidOperationException>(() => rig.Host.Click("FreeDiamondsButton"));

        // The default limit of 30 s of game time leaves room for the 20 s load.
        rig.RunUntil(() => button.GetComponent<Button>()!.Interactable, what: "no video became available");
        Assert.All(button.Children, c => Assert.True(c.ActiveSelf));
        Assert.Equal("+" + Number(GameController.FreeDiamondsReward), rig.Host.TextOf("FreeDiamondsButton"));
    }

    [Fact]
    public void TheShopAndTheHudAlwaysAgreeWhetherAVideoIsOnOffer()
    {
        using var rig = new GameRig();
        rig.Get<AdManager>().Provider = new LocalAdProvider(loadSeconds: 1f);
        rig.StartToMain();
        rig.TapOverlay();
        var hud = rig.Named("FreeDiamondsButton").GetComponent<Button>()!;
        rig.RunUntil(() => hud.Interactable, what: "no video became available");

        // the shop, built only now, offers the video the HUD offers, without waiting for the next notice
        rig.Host.Click("ShopButton");
        rig.Host.Advance(0.5f);
        Assert.NotNull(rig.Host.Find(ShopPopupLayout.WatchAdButtonName));

        // a video asked for from the shop is gone from the HUD as well
        rig.Host.Click(ShopPopupLayout.WatchAdButtonName);
        // No frame is run after the click, so the shop, the HUD and the ad manager must all
        // withdraw the offer at once.
        Assert.Null(rig.Host.Find(ShopPopupLayout.WatchAdButtonName));
        Assert.False(hud.Interactable);
        Assert.False(rig.Get<AdManager>().IsRewardedVideoOffered);
    }

    [Fact]
    public void TheReturnButtonTakesTheDroppedBlocksColourAndIsDimmedOtherwise()
    {
        using var rig = Playing();
        var face = rig.Named("ReturnButton").GetComponent<Image>()!;
        var button = rig.Named("ReturnButton").GetComponent<Button>()!;
        Assert.True(rig.Named("ReturnPowerUp").ActiveSelf);
        // Gives the button's colour time to settle before it is compared exactly.
        rig.Host.Advance(0.3f);
        Assert.False(button.Interactable);
        Assert.Equal(UIController.RevertDisabledOpacity, face.Color.A8);

        // Read before the tap, because the drop uses this block up and the board moves on to
        // another.
        var dropped = rig.Board.NextBlockPowerNumber;
        rig.Host.Tap(rig.CanvasPointOf(3, 2));
        rig.SettleTurn();
        rig.Host.Advance(0.3f);
        Assert.True(button.Interactable);
        // Only the tile's hue is compared; alpha is set to 1 because an enabled button is fully
        // opaque.
        Assert.Equal(rig.Board.GetBlockStyleByPowerNumber(dropped).tileColor with { A = 1f }, face.Color);
    }

    [Fact]
    public void TheScoreLabelCountsUpWhenTheBoardScores()
    {
        using var rig = Playing();
        rig.Game.ChangeScoreValueBy(1500);
        var seen = new List<string>();
        // Samples the label on each of 20 frames. The last must show 1500, and more than three
        // different texts must appear, so a jump from old to new, with only two, fails.
        for (var f = 0; f < 20; f++)
        {
            rig.Host.Step();
            seen.Add(rig.Host.TextOf("Score")!);
        }

        Assert.Equal(ScoresHelper.GetScoreText(1500), seen[^1]);
        Assert.True(seen.Distinct().Count() > 3, "the score jumped instead of counting");
    }
}
