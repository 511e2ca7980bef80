/*
 * Drives the hammer, the swap, the return of a drop, doubling and the removal of retired powers on
 * a headless board, mostly through pointer taps. Each test sets up a grid, clears the logs where
 * start-up entries would get in the way, acts, then runs frames and checks reports, events and
 * times. Grids are written top row first: the first string is row 6, towards which blocks close
 * up, and row 0 is where drops enter. Values are powers of two, so a 3 stands for the number 8.
 */
using System.Numerics;
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class PowerUpTests
{
    /// <summary>
    /// Timing checks allow two of these, about 0.033 s, because RunUntil notices a change only
    /// after a whole step.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>A full board where no two neighbours are equal and no entry block is a 2.</summary>
    private static readonly string[] Full =
    [
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
    ];

    /// <summary>
    /// Arms the board and shows the hammer object, which are separate steps: EnableHammer alone
    /// leaves the object hidden. The cancel handler in PlayedBoard undoes both.
    /// </summary>
    private static void ShowHammer(PlayedBoard play)
    {
        play.Board.EnableHammer(true);
        play.Host.Root.FindInDepth("Hammer")!.SetActive(true);
    }

    [Fact]
    public void AHammerBlowOnAFilledBoardReportsFirstAndTheTurnComesAfterTheBlow()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        // The next block is a 1, which matches no entry block in Full, so the board counts as
        // filled from the start and logs it.
        play.Start(new TestRecord(TestRecord.Parse(Full), nextBlockPower: 1));
        Assert.Contains(play.Events, e => e.StartsWith("filling", StringComparison.Ordinal));
        ShowHammer(play);
        var hammer = play.Host.Root.FindInDepth("Hammer")!;
        var home = hammer.LocalPosition;
        // Kept from before the blow, because another block moves into this cell afterwards.
        var struck = play.BlockAt(3, 2);
        play.ClearLogs();

        play.TapCell(3, 2);
        var tappedAt = play.Time;
        // The callback comes within the tap itself, before any frame has run, and still sees the
        // board as filled.
        Assert.Equal(["hammer filled=True"], play.Events);
        Assert.False(play.Board.IsInputEnabled);

        play.RunUntil(() => play.Sounds.Played.Count > 0);
        Assert.Equal("hammer_hit", play.Sounds.Played[0].Id);
        // The blow has two moments: the hit sounds 0.7 s after the tap, and the block leaves its
        // cell at 1.2 s.
        Assert.Equal(0.7, play.Time - tappedAt, 2 * Frame);
        // Subtracting the grid's own position turns the hammer's place into the coordinates that
        // cell positions use.
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(3, 2)), hammer.LocalPosition - play.Grid.Element.LocalPosition);
        Assert.Equal(9, play.Board.Element.Children.Count(c => c.Name == "Particle"));

        play.RunUntil(() => play.Events.Contains("cancel hammer"));
        Assert.Equal(1.2, play.ReportTimes[0] - tappedAt, 2 * Frame);
        Assert.Equal((new CellIndex(3, 2), 0), play.Reports[0]);
        Assert.True(struck.IsSpare);
        Assert.Empty(play.Grid.LooseBlocks());
        Assert.DoesNotContain(play.Board.Element.Children, c => c.Name == "Particle");

        // the column below the gap has moved up by one, and the turn ended before the hammer was put away
        Assert.Equal((new CellIndex(3, 2), 3), play.Reports[1]);
        Assert.True(play.Events.IndexOf("cancel hammer") > play.Events.FindIndex(e => e.StartsWith("finish", StringComparison.Ordinal)));
        Assert.False(play.Board.IsAbilityToDestroyBlockEnabled);
        // The column is one block shorter, so its entry cell in row 0 is open again.
        Assert.False(play.Board.IsBoardFilled());
        Assert.False(hammer.ActiveSelf);
        Assert.Equal(home, hammer.LocalPosition);
        Assert.Equal(0f, hammer.Rotation);
        Assert.Equal(play.Mirror, play.Powers());
    }

    /// <summary>
    /// With no block below the struck one nothing moves up, so the turn ends with a null cell and
    /// the only report is the emptied cell.
    /// </summary>
    [Fact]
    public void AHammerOnTheOnlyBlockOfAColumnEndsTheTurnAtOnce()
    {
        using var play = new PlayedBoard();
        play.Start(". . 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        ShowHammer(play);
        play.ClearLogs();
        play.TapCell(6, 2);
        play.RunUntil(() => play.Events.Contains("cancel hammer"));
        Assert.Equal(["hammer filled=False", "finish null", "hud disable", "cancel hammer"], play.Events);
        Assert.Equal([(new CellIndex(6, 2), 0)], play.Reports);
    }

    [Fact]
    public void WithoutAShownHammerTheBlockIsStillStruckAndTheTurnRuns()
    {
        using var play = new PlayedBoard();
        play.Start(". . 6 . .", ". . 4 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        play.Board.EnableHammer(true);
        play.ClearLogs();
        play.TapCell(6, 2);
        play.RunUntil(() => play.Events.Contains("cancel hammer"));
        Assert.True(play.Host.LogLines.Contains("No hammer is shown", Platform.Device.LogLevel.Warning));
        // The struck cell is emptied, then the 4 from row 5 is written to row 6 before its old
        // cell is cleared. A listener that applies reports in order therefore sees the 4 twice for
        // a moment, but never loses it.
        Assert.Equal([(new CellIndex(6, 2), 0), (new CellIndex(6, 2), 4), (new CellIndex(5, 2), 0)], play.Reports);
        // RunUntil returns without a step if the condition already holds, so this works whether
        // the turn ends before or after the cancel.
        play.RunUntil(() => play.FinishedTurns.Count > 0);
        Assert.True(play.Board.IsInputEnabled);
    }

    [Fact]
    public void WhileTheHammerIsArmedOnlyABlockTakesTheBlowAndNothingIsPreviewed()
    {
        using var play = new PlayedBoard();
        play.Start(". . 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        ShowHammer(play);
        play.ClearLogs();
        play.Host.Press(play.CanvasPointOf(3, 1));
        play.Host.Move(play.CanvasPointOf(2, 1));
        // Checked while the pointer is still down, which is when a landing preview would otherwise
        // show.
        Assert.Null(play.Board.PhantomBlock);
        var columns = play.Board.GetComponentInChildrenOf<BackgroundColumns>();
        Assert.All(columns.ColumnBackgrounds, b => Assert.Equal(columns.DefaultColumnBackgroundColor, b.Color));
        play.Host.Release(play.CanvasPointOf(2, 1));
        play.Host.Tap(new Vector2(20f, 20f));
        // Two seconds outlast the 1.2 s a blow takes to empty its cell, so one started by mistake
        // would show up in the logs.
        play.Host.Advance(2f);
        Assert.Empty(play.Events);
        Assert.Empty(play.Reports);
        Assert.True(play.Board.IsInputEnabled);
    }

    /// <summary>
    /// Hammer and swap are armed independently, and the backgrounds return only when both are off.
    /// Setting either to the state it already has throws, and switching off gives the same message
    /// as switching on.
    /// </summary>
    [Fact]
    public void ArmingAnArmedPowerUpFailsAndTheCellBackgroundsHideWhileOneIsArmed()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var backgrounds = play.Grid.Element.Find("BackContainer")!;

        play.Board.EnableHammer(true);
        Assert.False(backgrounds.ActiveSelf);
        Assert.Equal("Hammer is enabled, re-enable ERROR !", Assert.Throws<InvalidOperationException>(() => play.Board.EnableHammer(true)).Message);
        play.Board.EnableSwap(true);
        // The swap is still armed here, so the backgrounds have to stay hidden.
        play.Board.EnableHammer(false);
        Assert.False(backgrounds.ActiveSelf);
        Assert.Equal("Swap is enabled, re-enable ERROR !", Assert.Throws<InvalidOperationException>(() => play.Board.EnableSwap(true)).Message);
        play.Board.EnableSwap(false);
        Assert.True(backgrounds.ActiveSelf);
        Assert.Equal("Swap is enabled, re-enable ERROR !", Assert.Throws<InvalidOperationException>(() => play.Board.EnableSwap(false)).Message);
        Assert.Equal("Hammer is enabled, re-enable ERROR !", Assert.Throws<InvalidOperationException>(() => play.Board.EnableHammer(false)).Message);
    }

    [Fact]
    public void SwapPicksIgnoreTheSameBlockAndEmptyCellsAndTheSecondBlockStartsTheSwap()
    {
        using var play = new PlayedBoard();
        play.Start(
            "1 6 5 . .",
            ". 3 1 . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        play.Board.EnableSwap(true);
        play.ClearLogs();

        // The first tap picks the block; the second hits the same block and the third an empty
        // cell, and neither changes the pick.
        play.TapCell(6, 0);
        play.TapCell(6, 0);
        play.TapCell(3, 3);
        Assert.Equal(new CellIndex(6, 0), play.Board.FirstSelectedToSwap);
        Assert.Null(play.Board.SecondSelectedToSwap);
        Assert.True(play.BlockAt(6, 0).IsSelected);
        Assert.Empty(play.Events);

        play.TapCell(5, 1);
        var startedAt = play.Time;
        Assert.Equal(["start swap"], play.Events);
        Assert.Equal(("swap", 0.4f), (play.Sounds.Played[0].Id, play.Sounds.Played[0].Delay));
        Assert.False(play.Board.IsInputEnabled);

        play.RunUntil(() => play.FinishedTurns.Count > 0);
        // Each cell is reported with the power it receives: the 3 goes up to (6, 0) and the 1
        // comes down to (5, 1).
        Assert.Equal((new CellIndex(6, 0), 3), play.Reports[0]);
        Assert.Equal((new CellIndex(5, 1), 1), play.Reports[1]);
        // The cells are one row and one column apart at a pitch of 150, about 212 units. At 0.0005
        // s per unit that is 0.106 s, so with the fixed 0.5 and 0.16 the trade is reported after
        // about 0.766 s.
        Assert.Equal(0.5 + (Math.Sqrt(2) * 150 * 0.0005) + 0.16, play.ReportTimes[0] - startedAt, 2 * Frame);

        // the moved 2 merged with the 2 beside it in the turn that followed
        Assert.Equal(2, play.PowerAt(5, 1));
        Assert.Equal(0, play.PowerAt(5, 2));
        Assert.Equal([2], play.Merges);
        Assert.Equal([4.0], play.Flow.ScoreSteps);

        // the swap is over once the blocks have traded cells; its turn runs on
        Assert.Equal(["start swap", "finish swap", "merge 2", "score 4", "finish (5, 1)", "hud disable"], play.Events);
        // The swap finishes at the moment of the second report, not at the end of the turn it sets
        // off.
        Assert.Equal(play.ReportTimes[1], play.TimeOf("finish swap"));
        Assert.False(play.BlockAt(6, 0).IsSelected);
        Assert.Equal(0f, play.BlockAt(6, 0).Element.Rotation);
        // The layer that carried the blocks during the swap must not stay behind in the grid.
        Assert.Null(play.Grid.Element.Find("LayerForSwap"));
        Assert.Equal(play.Mirror, play.Powers());
    }

    [Fact]
    public void TheArmedHammerLightsTheBlockUnderThePointerAndPutsItOutWhenThePointerLeaves()
    {
        using var play = new PlayedBoard();
        play.Start("1 6 5 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        ShowHammer(play);
        (int I, int J)?[] path = [(6, 0), (6, 1), (3, 3), (6, 2)];
        foreach (var at in path)
        {
            // The highlight is read only after a frame has run on the new pointer position.
            play.Host.Move(play.CanvasPointOf(at!.Value.I, at.Value.J));
            play.Host.Step();
            // At most one of the three is lit. At (3, 3), an empty cell, all three comparisons are
            // false, so the last block must have gone out.
            Assert.Equal([at == (6, 0), at == (6, 1), at == (6, 2)], [play.BlockAt(6, 0).IsSelected, play.BlockAt(6, 1).IsSelected, play.BlockAt(6, 2).IsSelected]);
        }

        // The path ended on (6, 2), so that block is still lit and disarming has to put it out
        // without the pointer moving.
        play.Board.EnableHammer(false);
        Assert.False(play.BlockAt(6, 2).IsSelected);
    }

    [Fact]
    public void TheArmedSwapKeepsItsFirstPickLitAndLightsTheBlockUnderThePointerAsTheSecond()
    {
        using var play = new PlayedBoard();
        play.Start("1 6 5 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        play.Board.EnableSwap(true);
        play.TapCell(6, 0);
        // Moving without a tap only lights the block; it makes no second pick, so no swap starts.
        play.Host.Move(play.CanvasPointOf(6, 2));
        play.Host.Step();
        Assert.True(play.BlockAt(6, 0).IsSelected);
        Assert.True(play.BlockAt(6, 2).IsSelected);
        Assert.False(play.BlockAt(6, 1).IsSelected);

        // off the blocks, only the pick stays lit
        play.Host.Move(play.CanvasPointOf(2, 2));
        play.Host.Step();
        Assert.True(play.BlockAt(6, 0).IsSelected);
        Assert.False(play.BlockAt(6, 2).IsSelected);

        play.Board.EnableSwap(false);
        Assert.False(play.BlockAt(6, 0).IsSelected);
    }

    [Fact]
    public void CancellingTheSwapDropsTheSelection()
    {
        using var play = new PlayedBoard();
        play.Start("1 6 5 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        play.Board.EnableSwap(true);
        play.TapCell(6, 1);
        play.Board.EnableSwap(false);
        Assert.Null(play.Board.FirstSelectedToSwap);
        Assert.False(play.BlockAt(6, 1).IsSelected);
    }

    [Fact]
    public void ReturningAnUnmergedDropMakesItTheNextBlockAgain()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 7);
        play.Start(new TestRecord(TestRecord.Parse("5 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 4));
        play.Drop(2);
        // An unmerged drop is offered for return on the HUD with its power and tile colour.
        Assert.Equal((4, StyleTables.TileColor(4)), play.Hud.Offered);
        play.ClearLogs();
        var returned = play.BlockAt(6, 2);
        var preview = play.Board.NextBlock!;

        play.Board.ReturnBlock();
        var startedAt = play.Time;
        Assert.False(play.Board.IsInputEnabled);
        Assert.False(preview.IsLabelShown);
        // Measured before any frame runs, while the block is still in its cell; it flies to the
        // preview at 2000 units per second.
        var flight = Vector2.Distance(returned.Element.WorldPosition, preview.Element.WorldPosition) / 2000.0;

        play.RunUntil(() => play.Reports.Count > 0);
        Assert.Equal(flight, play.Time - startedAt, 2 * Frame);
        Assert.Equal([(new CellIndex(6, 2), 0)], play.Reports);
        // The block object has left the grid altogether, so it cannot be taken for a loose block
        // there.
        Assert.NotSame(play.Grid.Element, returned.Element.Parent);
        Assert.Empty(play.Grid.LooseBlocks());
        // The returned 4 takes the first preview's place, and the second shows the last queued
        // power, 7.
        Assert.Equal([4, 7], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);
        Assert.True(play.Board.IsInputEnabled);
        Assert.Empty(play.FinishedTurns);
    }

    [Fact]
    public void AfterTheDroppedBlockMergedThereIsNothingToReturn()
    {
        using var play = new PlayedBoard();
        play.Start(new TestRecord(TestRecord.Parse(". 4 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 4));
        // The 4 lands at (5, 1) under an equal block and merges, which leaves no block carrying
        // the return mark.
        play.Drop(1);
        Assert.Equal("disable", play.Hud.Calls[^1]);
        Assert.Equal("Not found cell with return block !!!", Assert.Throws<InvalidOperationException>(play.Board.ReturnBlock).Message);
    }

    [Fact]
    public void DoublingRaisesOneBlockAndBooksItWithoutAMergeOrATurn()
    {
        using var play = new PlayedBoard();
        play.Start(". . . 7 6", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        // Set by hand, without a drop, so that the check below can show doubling clears it.
        play.BlockAt(6, 4).ReturnFlag = true;
        play.ClearLogs();

        play.Board.DoubleBlockInCell(new CellIndex(6, 4));
        Assert.Equal([(new CellIndex(6, 4), 7)], play.Reports);
        // The cell is reported at once but the score comes later: after a second it holds the new
        // block's value, 2^7 = 128.
        Assert.Equal(0, play.Flow.Score);
        Assert.False(play.BlockAt(6, 4).ReturnFlag);
        play.Host.Advance(1f);

        Assert.Equal(128, play.Flow.Score);
        Assert.Empty(play.Merges);
        Assert.Empty(play.FinishedTurns);

        // the doubled block now equals its neighbour but waits for the next turn
        Assert.Equal(7, play.PowerAt(6, 3));
        Assert.Equal(7, play.PowerAt(6, 4));
    }

    /// <summary>
    /// Both ends of the range count: 1 to 3 takes out seven blocks, and all seven cells are
    /// reported empty before any block moves.
    /// </summary>
    [Fact]
    public void RemovingRetiredPowersTakesEveryOneOfThemAndClosesTheGaps()
    {
        using var play = new PlayedBoard();
        play.Start(
            "1 4 9 2 5",
            "5 3 6 1 4",
            "2 1 . . 3",
            "7 . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        play.ClearLogs();

        play.Board.RemoveEliminationBlocks(1, 3);
        Assert.All(play.Reports.Take(7), r => Assert.Equal(0, r.Power));
        // Column 0 loses its 1 and 2, so the 5 rises to row 6 and the 7 to row 5. The other
        // columns have nothing left below their gaps.
        Assert.Equal([5, 7], play.Reports.Skip(7).Where(r => r.Power > 0).Select(r => r.Power));
        play.Host.Advance(0.5f);

        Assert.Equal(
            TestRecord.Parse(
                "5 4 9 . 5",
                "7 . 6 . 4",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . ."),
            play.Powers());
        Assert.True(play.Grid.IsSettled());
        Assert.Equal(play.Mirror, play.Powers());
        // Closing these gaps is not a turn, so no finish is reported.
        Assert.Empty(play.FinishedTurns);
    }

    [Fact]
    public void ATurnAfterARemovalRedrawsBothPreviews()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 1, 8, 9);
        play.Start(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        play.Board.HandleTurnOnBlockElimination();
        // The one call finishes two turns, and the previews end on the last two queued powers, so
        // neither keeps a block chosen before the removal.
        Assert.Equal([8, 9], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);
        Assert.Equal(2, play.FinishedTurns.Count);
    }
}
