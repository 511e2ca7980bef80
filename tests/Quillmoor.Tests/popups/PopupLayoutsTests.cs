/*
 * Checks that the built popups agree with the popup registry, both at rest and while opening. One
 * test compares the registered ids and the closed state right after the game is set up; the other
 * opens each popup and samples it during and after its animation. PopupRegistry supplies the
 * expected animation and duration, PopupTypes the expected class, and DataFor the arguments a
 * popup is shown with.
 */
using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class PopupLayoutsTests
{
    public static TheoryData<string, Type> PopupTypes => new()
    {
        { PopupIds.StartGame, typeof(StartGamePopup) },
        { PopupIds.GameOver, typeof(GameOverPopup) },
        { PopupIds.GameOverAd, typeof(GameOverAdPopup) },
        { PopupIds.OutMoves, typeof(OutMovesPopup) },
        { PopupIds.BlockPresent, typeof(BlockPresentationPopup) },
        { PopupIds.DoubleBlock, typeof(DoubleBlockPopup) },
        { PopupIds.BlockEliminated, typeof(BlockEliminationPopup) },
        { PopupIds.AdBreak, typeof(AdBreakPopup) },
        { PopupIds.Rewarded, typeof(RewardedPopup) },
        { PopupIds.UnavailableRewarded, typeof(UnavailableVideoPopup) },
        { PopupIds.Shop, typeof(ShopPopup) },
        { PopupIds.Settings, typeof(SettingsPopup) },
        { PopupIds.Profile, typeof(ProfilePopup) },
        { PopupIds.Leaderboard, typeof(LeaderboardPopup) },
        { PopupIds.RateUs, typeof(RateUsPopup) },
        { PopupIds.LinkUnopened, typeof(UnopenedLinkPopup) },
    };

    [Fact]
    public void EveryPopupIsBuiltClosedUnderTheLayerAndRegisteredOnceWithoutComplaint()
    {
        using var game = new PopupGame();

        // Compares the two sequences element by element, so a missing, extra or reordered id
        // fails.
        Assert.Equal(PopupRegistry.Load().Popups.Select(p => p.PopupId), game.Popups.popupInfos.Select(i => i.popupId));
        Assert.All(game.Popups.popupInfos, i =>
        {
            Assert.Same(game.Popups.Element, i.popup!.Element.Parent);
            Assert.False(i.popup.Element.ActiveSelf);
        });
        // The log has been collecting since the game was set up, so errors raised while building
        // the popups count as well.
        Assert.DoesNotContain(game.Host.LogLines.Lines, l => l.Level == Platform.Device.LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(PopupTypes))]
    public void EachIdOpensItsPopupWithTheRegisteredAnimationOverADimmedBackdrop(string id, Type type)
    {
        using var game = new PopupGame();
        var popup = game.Popups.GetPopupById(id)!;
        // Single throws if the id is missing from the registry or listed twice.
        var entry = PopupRegistry.Load().Popups.Single(p => p.PopupId == id);
        Assert.IsType(type, popup);

        // Calls ShowPopup directly because PopupGame.Open waits half a second, which could carry
        // the popup past the start of its animation.
        game.Game.ShowPopup(id, DataFor(game, id));
        game.Host.Step();

        var window = popup.Element.Find("Window")!;
        var group = popup.Element.GetComponent<GroupOpacity>()!;
        // One frame in, the animated value must lie strictly between its ends: a scale or alpha of
        // 1 would mean the popup appeared at once.
        if (entry.AnimType == Popup.AnimType.Zoom)
        {
            Assert.InRange(window.LocalScale.X, 0.1f, 0.99f);
        }
        else
        {
            Assert.InRange(group.Alpha, 0.01f, 0.99f);
        }

        // The extra 0.05 seconds covers frame rounding at the end of the animation. The checks
        // after it are exact, so the animation has to land on 1 and not merely near it.
        game.Fixture.Wait(entry.AnimDuration + 0.05f);
        Assert.Equal(Vector2.One, window.LocalScale);
        Assert.Equal(1f, group.Alpha);
        var backdrop = popup.Element.Find("Backdrop")!;
        // The backdrop must span the canvas and be a raycast target, so that pointer input beside
        // the window lands on it.
        Assert.Equal(game.Host.World.Canvas.Size, backdrop.Size);
        Assert.True(backdrop.GetComponent<Image>()!.RaycastTarget);
    }

    /// <summary>
    /// Popups not named here take no data. The order and boxed types of the values matter, as they
    /// are passed on as plain objects.
    /// </summary>
    private static object[] DataFor(PopupGame game, string id)
    {
        var style = game.Fixture.Board.GetBlockStyleByPowerNumber(10);
        return id switch
        {
            PopupIds.GameOver => [10d, 20d],
            PopupIds.OutMoves => [100],
            PopupIds.BlockPresent => [style, 50, true],
            PopupIds.DoubleBlock => [style, 200, 10],
            PopupIds.BlockEliminated => [style, game.Fixture.Board.GetBlockStyleByPowerNumber(2)],
            PopupIds.AdBreak => [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS],
            PopupIds.Rewarded => [false],
            PopupIds.LinkUnopened => ["https://example.org", false],
            _ => [],
        };
    }
}
