using System.Numerics;
using Fernhollow;
using Platform.UI;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Game;

/// <summary>
/// A tap that opens, closes or dismisses something is never also a drop: on the real game screen,
/// every button of every popup and both overlays, tapped with the pointer as the window feeds it.
/// </summary>
public class TapsThatDropNothingTests
{
    public static TheoryData<string> PopupsOpenedInPlay() =>
    [
        PopupIds.StartGame, PopupIds.GameOver, PopupIds.GameOverAd, PopupIds.OutMoves, PopupIds.BlockPresent,
        PopupIds.DoubleBlock, PopupIds.BlockEliminated, PopupIds.Rewarded, PopupIds.UnavailableRewarded,
        PopupIds.Shop, PopupIds.Settings, PopupIds.Profile, PopupIds.Leaderboard, PopupIds.RateUs,
    ];

    /// <summary>
    /// The popup opens from a tap whose press the board saw and whose release it did not, as a
    /// HUD button's does; then each of its buttons in turn, each time in a fresh game.
    /// </summary>
    [Theory]
    [MemberData(nameof(PopupsOpenedInPlay))]
    public void NoButtonOfThePopupDropsABlock(string id)
    {
        var buttons = ButtonsOf(id);
        Assert.NotEmpty(buttons);
        foreach (var name in buttons)
        {
            using var rig = Playing();
            OpenAfterATap(rig, id);
            var watch = new ReleaseWatch(rig);

            rig.Host.Click(name);
            rig.Host.Advance(1f);

            Assert.True(watch.Releases == 0, $"the tap on {id}/{name} reached the board");
            Assert.True(watch.Blocks(rig) <= watch.BlocksBefore, $"the tap on {id}/{name} dropped a block");
        }
    }

    [Fact]
    public void ClosingTheShopOpenedFromTheHudWithItsBackButtonDropsNothing()
    {
        using var rig = Playing();
        rig.Host.Click("ShopButton");
        rig.Host.Advance(0.5f);
        Assert.NotNull(PopupManager.Instance!.GetPopupById(PopupIds.Shop) is { Element.ActiveSelf: true } ? rig : null);
        var watch = new ReleaseWatch(rig);

        rig.Host.Click(BackOf(rig));
        rig.Host.Advance(1f);

        Assert.Equal(0, PopupManager.Instance.GetActivePopupsCount());
        Assert.True(rig.Board.IsInputEnabled);
        Assert.Equal(0, watch.Releases);
        Assert.Equal(watch.BlocksBefore, watch.Blocks(rig));
    }

    public static TheoryData<string, bool, Vector2> OverlayTaps() => new()
    {
        { GameController.TutorialName, true, new Vector2(540f, 985f) },
        { GameController.TutorialName, true, GameRig.OutsideTheGrid },
        { GameController.TapToStartName, false, new Vector2(540f, 985f) },
    };

    /// <summary>
    /// The overlay's tap starts play and drops nothing, also when the starting-block choice was
    /// closed over the tutorial before it; the next tap drops.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlayTaps))]
    public void TheOverlaysTapStartsPlayAndOnlyTheNextTapDrops(string overlay, bool choiceClosedFirst, Vector2 tap)
    {
        using var rig = overlay == GameController.TutorialName ? FirstRun() : SavedGame();
        if (choiceClosedFirst)
        {
            Assert.Equal(1, PopupManager.Instance!.GetActivePopupsCount());
            PopupManager.Instance.CloseAllActivePopup();
            rig.Host.Advance(0.2f);
        }

        var shown = rig.Host.Get(overlay);
        var watch = new ReleaseWatch(rig);
        rig.Host.Tap(tap);
        rig.Host.Advance(1f);

        Assert.False(shown.ActiveSelf);
        Assert.Equal(GameState.PLAYING, rig.Game.State);
        Assert.Equal(0, watch.Releases);
        Assert.Equal(watch.BlocksBefore, watch.Blocks(rig));

        rig.Host.Tap(rig.CanvasPointOf(3, 2));
        rig.SettleTurn();
        Assert.Equal(watch.BlocksBefore + 1, watch.Blocks(rig));
    }

    /// <summary>The names of the pressable buttons the popup shows when opened in play, in tree order.</summary>
    private static List<string> ButtonsOf(string id)
    {
        using var rig = Playing();
        OpenAfterATap(rig, id);
        var popup = PopupManager.Instance!.GetPopupById(id)!.Element;
        var names = new List<string>();
        Collect(popup, names);
        return names;
    }

    private static void Collect(Element e, List<string> names)
    {
        if (!e.ActiveSelf)
        {
            return;
        }

        if (e.GetComponent<Button>() is { Interactable: true, Enabled: true })
        {
            names.Add(e.Name);
        }

        foreach (var child in e.Children)
        {
            Collect(child, names);
        }
    }

    private static string BackOf(GameRig rig)
    {
        var names = new List<string>();
        Collect(PopupManager.Instance!.GetPopupById(PopupIds.Shop)!.Element, names);
        return Assert.Single(names, n => n.Contains("Back", StringComparison.Ordinal));
    }

    /// <summary>A game with a few blocks on the board, past its overlay.</summary>
    private static GameRig Playing()
    {
        var rig = SavedGame();
        rig.TapOverlay();
        Assert.Equal(GameState.PLAYING, rig.Game.State);
        return rig;
    }

    private static GameRig SavedGame()
    {
        var rig = new GameRig(beforeBuild: host => host.World.Files.WriteText("save.json", SavedBoardJson));
        rig.StartToMain();
        return rig;
    }

    private static GameRig FirstRun()
    {
        var rig = new GameRig();
        rig.StartToMain();
        return rig;
    }

    private static void OpenAfterATap(GameRig rig, string id)
    {
        rig.Host.Press(GameRig.OutsideTheGrid);
        rig.Game.ShowPopup(id, DataFor(rig, id));
        rig.Host.Release(GameRig.OutsideTheGrid);
        rig.Host.Advance(0.6f);
    }

    private static object[]? DataFor(GameRig rig, string id)
    {
        var style = rig.Board.GetBlockStyleByPowerNumber(5);
        var smaller = rig.Board.GetBlockStyleByPowerNumber(1);
        return id switch
        {
            PopupIds.GameOver => [128.0, 256.0],
            PopupIds.OutMoves => [20],
            PopupIds.BlockPresent => [style, 10, true],
            PopupIds.DoubleBlock => [style, 10, 5],
            PopupIds.BlockEliminated => [style, smaller],
            PopupIds.AdBreak => [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS],
            PopupIds.Rewarded => [false],
            _ => null,
        };
    }

    /// <summary>A game in progress: a block in the top cell of every column, none of them equal.</summary>
    private const string SavedBoardJson = """
        {"Version":2.0,"Diamonds":5000,"RateUsCompleted":true,"BoardData":{"blockGrid":[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[1,2,3,4,5]],"score":64,"nextBlockPower":1,"openedBlocks":{"1":2,"2":2,"3":2,"4":2,"5":2}}}
        """;

    /// <summary>Counts the releases the board's pointer component hands to the board from now on.</summary>
    private sealed class ReleaseWatch
    {
        public ReleaseWatch(GameRig rig)
        {
            rig.Board.Element.GetComponent<BoardInputHandler>()!.OnRelease += _ => Releases++;
            BlocksBefore = Blocks(rig);
        }

        public int Releases { get; private set; }

        public int BlocksBefore { get; }

        public int Blocks(GameRig rig)
        {
            var n = 0;
            rig.Board.BlocksGrid.ForEach((_, _) => n++);
            return n;
        }
    }
}
