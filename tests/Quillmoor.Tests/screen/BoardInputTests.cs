/*
 * Feeds pointer and key events into a full GameRig and checks how the board answers: which column
 * lights up, where the preview block sits and where a drop lands. Most tests start from Playing,
 * which gets past the start and the overlay so that input is enabled; the overlay tests stop
 * earlier on purpose. Events take effect when the host steps a frame, and a drop has to be settled
 * with SettleTurn before the grid is read. Columns count from 0 to 4, and an empty column receives
 * its first block in row 6, the next one in row 5.
 */
using System.Numerics;
using Fernhollow;
using Platform.Input;
using Platform.UI;
using Quillmoor.Tests.Boards;

namespace Quillmoor.Tests.GameScreen;

/// <summary>Pointer and keyboard on the game's real board, as the window feeds them.</summary>
public class BoardInputTests
{
    /// <summary>
    /// Returns a rig on which the board already takes input; the assertion stops a test early if an
    /// overlay is still in the way. The caller owns the rig and must dispose it.
    /// </summary>
    private static GameRig Playing()
    {
        var rig = new GameRig();
        rig.StartToMain();
        rig.TapOverlay();
        Assert.True(rig.Board.IsInputEnabled);
        return rig;
    }

    private static BackgroundColumns Bands(GameRig rig) => rig.Board.Element.GetComponentInChildren<BackgroundColumns>(includeInactive: true)!;

    /// <summary>
    /// A column counts as lit when its colour differs from the default one. Gives -1 when none is
    /// lit and throws when several are, so a highlight left behind on an old column cannot pass
    /// unnoticed.
    /// </summary>
    private static int HighlightedColumn(GameRig rig)
    {
        var bands = Bands(rig);
        var lit = Enumerable.Range(0, bands.ColumnBackgrounds.Count).Where(j => bands.ColumnBackgrounds[j].Color != bands.DefaultColumnBackgroundColor).ToList();
        return lit.Count switch
        {
            0 => -1,
            1 => lit[0],
            _ => throw new InvalidOperationException("more than one column is lit"),
        };
    }

    /// <summary>
    /// Presses the keys one after another, not together. Each gets one frame down and one frame up,
    /// so the same key twice in a row counts as two presses.
    /// </summary>
    private static void Press(GameRig rig, params Key[] keys)
    {
        foreach (var key in keys)
        {
            rig.World.Input.SetKey(key, true);
            rig.Host.Step();
            rig.World.Input.SetKey(key, false);
            rig.Host.Step();
        }
    }

    /// <summary>The column of the block that the last drop put on the board: the top cell of a column that was empty.</summary>
    private static int[] OccupiedTopCells(GameRig rig) =>
        [.. Enumerable.Range(0, rig.Board.Columns).Where(j => rig.Board.BlocksGrid.GetCell(new CellIndex(rig.Board.Rows - 1, j)) is not null)];

    /// <summary>
    /// The cases fit cells of 150 units from the corner (165, 460), with the position first scaled
    /// to the 1080 by 1920 canvas. For (400, 860) that is 235 / 150 and 400 / 150, so column 1 and
    /// row 2; (200, 430) in a window half the size gives the same. A point exactly on the lower
    /// edge belongs to the cell before, hence -1 at 165, and 1511 gives row 7, just outside the
    /// grid, because the result is not clamped.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 400f, 860f, 2, 1)]
    [InlineData(1080f, 1920f, 165f, 460f, -1, -1)]
    [InlineData(1080f, 1920f, 165.5f, 460.5f, 0, 0)]
    [InlineData(1080f, 1920f, 915f, 1510f, 6, 4)]
    [InlineData(1080f, 1920f, 540f, 1511f, 7, 2)]
    [InlineData(540f, 960f, 200f, 430f, 2, 1)]
    [InlineData(540f, 960f, 83f, 231f, 0, 0)]
    [InlineData(270f, 480f, 100f, 116f, 0, 1)]
    public void AWindowPositionMapsToTheCellUnderItWhateverTheWindowsSize(float width, float height, float x, float y, int i, int j)
    {
        using var rig = new GameRig();
        rig.StartToMain();
        rig.World.Canvas.ScreenSize = new Vector2(width, height);
        // Runs a frame after the resize so that the new window size is in force before a position
        // is mapped.
        rig.Host.Step();
        Assert.Equal(new CellIndex(i, j), rig.Board.GetCellIndexUnderCursor(new Vector2(x, y)));
    }

    [Fact]
    public void TheGridSitsWhereTheMappingExpectsItOnTheCanvas()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        // Pins the corner on which the numbers of the mapping cases rest; if the layout moves the
        // grid, this fails and names the cause.
        Assert.Equal(new Vector2(165f, 460f), rig.Board.BlocksGrid.Element.WorldPosition);
    }

    [Fact]
    public void HoldingTheMouseOverAColumnLightsItAndPreviewsTheLandingCellOnceThenReleaseDrops()
    {
        using var rig = Playing();
        // Read before the press, since the drop uses up this block and the board then moves on to
        // another.
        var next = rig.Board.NextBlockPowerNumber;
        rig.Host.Press(rig.CanvasPointOf(1, 3));
        var phantom = rig.Board.PhantomBlock!;
        Assert.Equal(3, HighlightedColumn(rig));
        Assert.Equal(next, phantom.PowerNumber);
        Assert.Equal(rig.Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(6, 3)), phantom.Element.LocalPosition);

        // Both moves stay in column 3 and change only the row, so the preview must remain the same
        // object and not be built anew.
        rig.Host.Move(rig.CanvasPointOf(4, 3));
        rig.Host.Move(rig.CanvasPointOf(2, 3));
        Assert.Same(phantom, rig.Board.PhantomBlock);

        rig.Host.Release(rig.CanvasPointOf(2, 3));
        // The preview is a loose block, belonging to no cell, and must be gone as soon as the
        // button is released, before the turn has settled.
        Assert.Empty(rig.Board.BlocksGrid.LooseBlocks());
        Assert.Equal(-1, HighlightedColumn(rig));
        rig.SettleTurn();
        Assert.Equal([3], OccupiedTopCells(rig));
        Assert.Equal(next, rig.Board.BlocksGrid.GetCell(new CellIndex(6, 3))!.PowerNumber);
    }

    [Fact]
    public void AFullColumnIsLitButGetsNoPreview()
    {
        using var rig = Playing();
        for (var i = 0; i < rig.Board.Rows; i++)
        {
            // Fills the column from row 0 to row 6 with powers 1 to 7, so no two blocks in it are
            // equal and there is no free cell for a preview to land in.
            rig.Board.BlocksGrid.AddBlocktoCell(new CellIndex(i, 0), rig.Board.CreateBlock(i + 1));
        }

        rig.Host.Press(rig.CanvasPointOf(3, 0));
        Assert.Equal(0, HighlightedColumn(rig));
        Assert.Null(rig.Board.PhantomBlock);
    }

    [Fact]
    public void WithTheHammerArmedTheHeldPointerShowsNothing()
    {
        using var rig = Playing();
        rig.Host.Click("HammerButton");
        // Guards the checks below: without the armed hammer, a missing highlight would say nothing
        // about the power-up.
        Assert.True(rig.Board.IsAbilityToDestroyBlockEnabled);
        rig.Host.Press(rig.CanvasPointOf(2, 2));
        rig.Host.Move(rig.CanvasPointOf(2, 1));
        Assert.Equal(-1, HighlightedColumn(rig));
        Assert.Null(rig.Board.PhantomBlock);
    }

    /// <summary>
    /// Keys count from 1 and columns from 0, so the key for 3 drops into column 2; the keypad
    /// follows the same rule.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit3, 2)]
    [InlineData(Key.Digit5, 4)]
    [InlineData(Key.Keypad2, 1)]
    [InlineData(Key.Keypad4, 3)]
    public void ANumberKeyDropsIntoItsColumn(Key key, int column)
    {
        using var rig = Playing();
        Press(rig, key);
        rig.SettleTurn();
        Assert.Equal([column], OccupiedTopCells(rig));
    }

    [Fact]
    public void TheArrowsMoveASelectionWithTheHighlightAndPreviewAndStopAtTheEdges()
    {
        using var rig = Playing();
        Assert.Equal(-1, HighlightedColumn(rig));

        // With nothing selected yet, the first arrow starts at the middle column, 2, and does not
        // step from an edge.
        Press(rig, Key.Right);
        Assert.Equal(2, HighlightedColumn(rig));
        var phantom = rig.Board.PhantomBlock!;
        Assert.Equal(rig.Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(6, 2)), phantom.Element.LocalPosition);

        // the preview is built when the column changes, not every frame
        rig.Host.Steps(10);
        Assert.Same(phantom, rig.Board.PhantomBlock);

        // From column 2, four presses to the left give 1, 0, 0, 0. Six to the right then give 1,
        // 2, 3, 4, 4, 4, so the selection stops at both ends and does not wrap round.
        Press(rig, Key.Left, Key.Left, Key.Left, Key.Left);
        Assert.Equal(0, HighlightedColumn(rig));
        Press(rig, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right);
        Assert.Equal(4, HighlightedColumn(rig));
        // Only the current preview may be loose; one left over from an earlier column would make
        // the list longer.
        Assert.Equal([rig.Board.PhantomBlock!], rig.Board.BlocksGrid.LooseBlocks());
        Assert.Equal(rig.Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(6, 4)), rig.Board.PhantomBlock!.Element.LocalPosition);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Down)]
    public void SpaceEnterOrDownDropIntoTheSelectedColumnAndTheSelectionStays(Key drop)
    {
        using var rig = Playing();
        // Right selects the middle column 2 and Left moves to 1, a column different from the
        // starting one, so the drop must follow the moved selection.
        Press(rig, Key.Right, Key.Left);
        Press(rig, drop);
        rig.SettleTurn();
        Assert.Equal([1], OccupiedTopCells(rig));

        // back on, the selection shows its preview again, now one cell lower
        rig.Host.Steps(2);
        Assert.Equal(1, HighlightedColumn(rig));
        Assert.Equal(rig.Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(5, 1)), rig.Board.PhantomBlock!.Element.LocalPosition);
    }

    [Fact]
    public void WithoutASelectionSpaceDropsNothing()
    {
        using var rig = Playing();
        Press(rig, Key.Space, Key.Down);
        // A full second passes before the grid is read, so that a drop begun by either key would
        // have had time to land.
        rig.Host.Advance(1f);
        Assert.Empty(OccupiedTopCells(rig));
    }

    [Fact]
    public void ArmingThePowerUpClearsTheKeyboardSelectionAndKeysThenDropNothing()
    {
        using var rig = Playing();
        Press(rig, Key.Right);
        Assert.Equal(2, HighlightedColumn(rig));
        rig.Host.Click("SwapButton");
        Assert.True(rig.Board.IsAbilityToSwapBlockEnabled);
        // The keyboard selection is cleared in the frame after the power-up is armed, so one step
        // is needed before the highlight is read.
        rig.Host.Step();
        Assert.Equal(-1, HighlightedColumn(rig));
        Assert.Null(rig.Board.PhantomBlock);
        // Tries a direct column key as well as the drop key, since the two reach a column in
        // different ways and both must be idle while a power-up is armed.
        Press(rig, Key.Digit2, Key.Space);
        rig.Host.Advance(1f);
        Assert.Empty(OccupiedTopCells(rig));
    }

    [Fact]
    public void TheKeyThatTakesAwayTheOverlayStartsPlayButDropsNothing()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        rig.CloseStartChoice();
        // Either overlay may be up after the start, so the tutorial is looked for first and the
        // tap-to-start one is taken when it is not found.
        var overlay = rig.Host.Find(GameController.TutorialName) ?? rig.Host.Get(GameController.TapToStartName);
        Press(rig, Key.Space);
        Assert.False(overlay.ActiveSelf);
        Assert.True(rig.Board.IsInputEnabled);
        rig.Host.Advance(1f);
        Assert.Empty(OccupiedTopCells(rig));
    }

    [Fact]
    public void TheMouseTakesOverFromTheKeyboardSelection()
    {
        using var rig = Playing();
        // Gives column 2 to the keyboard first, so that column 4 lit below can only come from the
        // mouse taking over.
        Press(rig, Key.Right);
        rig.Host.Press(rig.CanvasPointOf(3, 4));
        Assert.Equal(4, HighlightedColumn(rig));
        rig.Host.Release(rig.CanvasPointOf(3, 4));
        rig.SettleTurn();
        // Some frames with input back on: a keyboard selection that had merely been hidden would
        // light its column again here.
        rig.Host.Steps(3);
        Assert.Equal(-1, HighlightedColumn(rig));
        Assert.Equal([4], OccupiedTopCells(rig));
    }

    [Fact]
    public void TheTapThatTakesAwayTheOverlayDropsNothingAndTheNextTapDrops()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        rig.CloseStartChoice();
        var overlay = rig.Host.Find(GameController.TutorialName) ?? rig.Host.Get(GameController.TapToStartName);
        rig.Host.Tap(rig.CanvasPointOf(2, 1));
        Assert.False(overlay.ActiveSelf);
        // Settles before looking, so that a block dropped by the first tap would have reached its
        // cell. The second tap at the same point then shows that the place itself takes drops.
        rig.SettleTurn();
        Assert.Empty(OccupiedTopCells(rig));

        rig.Host.Tap(rig.CanvasPointOf(2, 1));
        rig.SettleTurn();
        Assert.Equal([1], OccupiedTopCells(rig));
    }

    [Fact]
    public void SpaceOnTheStartingBlockChoiceOverTheTutorialPlaysAndLeavesTheTutorialForTheNextKey()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        rig.Game.OnStartNewGame();
        rig.Host.Step();
        var tutorial = rig.Host.Get(GameController.TutorialName);
        // Makes sure the choice popup lies over the tutorial, so that two things are waiting for a
        // key when Space is pressed.
        Assert.Equal(1, PopupManager.Instance!.GetActivePopupsCount());

        Press(rig, Key.Space);
        // One key press may serve only one layer: Space closes the popup and the tutorial stays,
        // and the next key, here Enter, takes the tutorial away.
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(0, PopupManager.Instance.GetActivePopupsCount());

        Press(rig, Key.Enter);
        Assert.False(tutorial.ActiveSelf);
    }
}
