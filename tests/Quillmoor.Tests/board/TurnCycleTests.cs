/*
 * Plays turns on a whole board, from the tap or release that starts them to the finish report, and
 * checks the grid reports, events, sounds, score and timing on the way. A dropped block enters at
 * row 0, climbs to the highest free cell and merges with equal neighbours until nothing matches.
 * Tests script the upcoming powers with Flow.Queue before Start, and most call ClearLogs after it
 * so that the turn run by loading does not count. RunUntil or Drop then carries the turn to its
 * end.
 */
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class TurnCycleTests
{
    /// <summary>
    /// Timing is checked to within two or three of these, because steps that follow one another can
    /// each end up to a frame late.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void ADroppedBlockEntersAtRowZeroAndSettlesToTheTop()
    {
        using var play = new PlayedBoard();
        // The record holds no next power (0), so the block dropped below is the first queued one,
        // the 1.
        play.Flow.Queue(1, 2, 3);
        play.Start(TestRecord.Empty());
        play.ClearLogs();

        play.TapColumn(3);
        var droppedAt = play.Time;
        Assert.False(play.Board.IsInputEnabled);
        // The whole move is reported within the tap: the block appears in the entry cell, then in
        // its landing cell, and only then is the entry cell cleared. The slide that follows
        // changes nothing in the grid.
        Assert.Equal([(new CellIndex(0, 3), 1), (new CellIndex(6, 3), 1), (new CellIndex(0, 3), 0)], play.Reports);

        play.RunUntil(() => play.FinishedTurns.Count > 0);
        // Six cells, from row 0 to row 6, at 0.03 s a cell make 0.18 s.
        Assert.Equal(0.18, play.Time - droppedAt, 2 * Frame);
        Assert.Equal([new CellIndex(6, 3)], play.FinishedTurns);
        Assert.True(play.Board.IsInputEnabled);
        Assert.Equal(play.Mirror, play.Powers());
        Assert.Equal(0, play.Flow.Score);
    }

    [Fact]
    public void AMatchingPairMergesUpwardAfterItsPacedSteps()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        play.Start(new TestRecord(TestRecord.Parse(". 2 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 2));
        play.ClearLogs();

        play.TapColumn(1);
        var droppedAt = play.Time;
        play.RunUntil(() => play.FinishedTurns.Count > 0);

        // The score is the merged value itself, 2 to the power 3, and it is booked before the
        // finish. The closing "hud disable" shows that no block is offered for return, since the
        // dropped one has merged.
        Assert.Equal(["hud disable", "merge 3", "score 8", "finish (6, 1)", "hud disable"], play.Events);
        Assert.Equal(3, play.PowerAt(6, 1));
        Assert.Equal(0, play.PowerAt(5, 1));
        // The first three reports are the drop. In the merge the upper 2 leaves its cell, the
        // lower 2 moves into it and clears row 5, and the block is raised to 3 last, so a listener
        // sees cell (6, 1) empty for a moment.
        Assert.Equal(
            [
                (new CellIndex(0, 1), 2), (new CellIndex(5, 1), 2), (new CellIndex(0, 1), 0),
                (new CellIndex(6, 1), 0), (new CellIndex(6, 1), 2), (new CellIndex(5, 1), 0),
                (new CellIndex(6, 1), 3),
            ],
            play.Reports);

        // slide of 5 cells 0.15, wait 0.1, flight 0.2, then the pop 0.16 before the score
        Assert.Equal(0.45, play.ReportTimes[3] - droppedAt, 2 * Frame);
        Assert.Equal(0.61, play.TimeOf("score") - droppedAt, 3 * Frame);
        Assert.Equal(play.Mirror, play.Powers());
        Assert.Null(play.Board.GetCellIndexWithMaxBlockPowerNumber());
    }

    [Fact]
    public void AChainOfTwoMergeStepsBooksEachStep()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        play.Start(new TestRecord(TestRecord.Parse(". 2 3 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 2));
        play.ClearLogs();

        play.Drop(1);

        // The dropped 2 joins the 2 above it to make a 3, which then equals the 3 in column 2 and
        // makes a 4. Both steps belong to one turn, so there are two scores but one finish.
        Assert.Equal([3, 4], play.Merges);
        Assert.Equal([8.0, 16.0], play.Flow.ScoreSteps);
        Assert.Equal(["hud disable", "merge 3", "score 8", "merge 4", "score 16", "finish (6, 1)", "hud disable"], play.Events);

        // the 8 beside the new 8 is no priority cell, so the right one flies left
        Assert.Equal(4, play.PowerAt(6, 1));
        Assert.Equal(0, play.PowerAt(6, 2));
    }

    [Fact]
    public void ABlockLandingRightOfAnEqualBlockPullsItRight()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        play.Start(new TestRecord(TestRecord.Parse("4 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 4));
        play.ClearLogs();

        play.Drop(1);

        // The merge ends in the column where the block landed, not in the cell that was there
        // first: the 4 in column 0 moves over and leaves (6, 0) empty.
        Assert.Equal(5, play.PowerAt(6, 1));
        Assert.Equal(0, play.PowerAt(6, 0));
        Assert.Equal([new CellIndex(6, 1)], play.FinishedTurns);
    }

    /// <summary>
    /// Column 0 from row 6 down to row 0. The powers skip 5, so raising the entry block from 4 to 5
    /// finds no equal in the 6 above it and the turn stops there.
    /// </summary>
    private static readonly string[] FullColumn0 =
    [
        "11 . . . .",
        "10 . . . .",
        "9 . . . .",
        "8 . . . .",
        "7 . . . .",
        "6 . . . .",
        "4 . . . .",
    ];

    [Fact]
    public void ANextBlockEqualToAFullColumnsEntryBlockRaisesItWithoutScore()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2);
        play.Start(new TestRecord(TestRecord.Parse(FullColumn0), nextBlockPower: 4));
        play.ClearLogs();

        play.TapColumn(0);
        // No block enters the full column. The 4 in the entry cell becomes a 5 in place, so there
        // is one report instead of the three of an ordinary drop.
        Assert.Equal([(new CellIndex(0, 0), 5)], play.Reports);
        Assert.Equal(["blocks_merge"], play.Sounds.Played.Select(s => s.Id));
        Assert.False(play.Board.IsInputEnabled);
        // The next 4 is used up by the raise, so the queued 2 has moved up to take its place.
        Assert.Equal(2, play.Board.NextBlockPowerNumber);
        // The merge is reported only after the 0.16 s pop, although the grid already holds the 5.
        Assert.Empty(play.Merges);
        var raisedAt = play.Time;

        play.RunUntil(() => play.FinishedTurns.Count > 0);
        Assert.Equal(["hud disable", "merge 5", "finish (0, 0)", "hud disable"], play.Events);
        Assert.Equal(0.16, play.TimeOf("merge") - raisedAt, 2 * Frame);
        Assert.Equal(0, play.Flow.Score);
        Assert.False(play.BlockAt(0, 0).ReturnFlag);
    }

    [Fact]
    public void AFullColumnRaiseThatMeetsAnEqualNeighbourMergesOnInItsTurn()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        var rows = (string[])FullColumn0.Clone();
        // Text row 5 is grid row 1, directly above the entry cell. The raise makes a 5 there meet
        // a 5, and the resulting 6 stops under the 7.
        rows[5] = "5 . . . .";
        play.Start(new TestRecord(TestRecord.Parse(rows), nextBlockPower: 4));
        play.ClearLogs();

        play.Drop(0);

        Assert.Equal([5, 6], play.Merges);
        Assert.Equal(6, play.PowerAt(1, 0));
        Assert.Equal(0, play.PowerAt(0, 0));
        // Two merges are reported but only the second is scored, 2 to the power 6. The raise
        // itself adds nothing.
        Assert.Equal([64.0], play.Flow.ScoreSteps);
        Assert.Equal([new CellIndex(1, 0)], play.FinishedTurns);
    }

    [Fact]
    public void ANextBlockUnequalToAFullColumnsEntryBlockIsRefused()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2);
        play.Start(new TestRecord(TestRecord.Parse(FullColumn0), nextBlockPower: 3));
        play.ClearLogs();
        // A refused tap must not consume the next block, so the number of draws is taken here and
        // compared after a full second, which would also reveal any delayed effect.
        var draws = play.Flow.Draws;

        play.TapColumn(0);
        play.Host.Advance(1f);

        Assert.Empty(play.Reports);
        Assert.Empty(play.Events);
        Assert.Empty(play.Sounds.Played);
        Assert.True(play.Board.IsInputEnabled);
        Assert.Equal(3, play.Board.NextBlockPowerNumber);
        Assert.Equal(draws, play.Flow.Draws);
    }

    /// <summary>
    /// The landing cell is row 6 on an empty board, so the delay is (6 - pointerRow) × 0.03 s: from
    /// row 3 that is 0.09 s, and from row 6 nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 0.09)]
    [InlineData(0, 0.18)]
    [InlineData(6, 0.0)]
    public void TheFallSoundWaitsPerRowBetweenThePointerAndTheLandingCell(int pointerRow, double delay)
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        play.TapColumn(2, pointerRow);
        var (id, d, _) = Assert.Single(play.Sounds.Played);
        Assert.Equal("block_fall_down", id);
        Assert.Equal(delay, d, 4);
    }

    /// <summary>
    /// Powers grow by one per column and per row, so no two neighbours are equal and nothing
    /// merges. The single gap is the entry cell of column 4, where a dropped 1 lies between two 10s
    /// and fills the board.
    /// </summary>
    private static readonly string[] AlmostFull =
    [
        "1 2 3 4 5",
        "2 3 4 5 6",
        "3 4 5 6 7",
        "4 5 6 7 8",
        "5 6 7 8 9",
        "6 7 8 9 10",
        "7 8 9 10 .",
    ];

    [Fact]
    public void AFilledBoardIsReportedWithInputOnBeforeTheTurnEnds()
    {
        using var play = new PlayedBoard();
        // After the drop the next block is this 12, which none of the entry blocks 7, 8, 9, 10 and
        // 1 equals, so no move is left.
        play.Flow.Queue(12);
        play.Start(new TestRecord(TestRecord.Parse(AlmostFull), nextBlockPower: 1));
        play.ClearLogs();

        play.Drop(4);

        Assert.True(play.Board.IsBoardFilled());
        // the dropped block did not merge, so it is the one the return button offers
        Assert.Equal(["hud disable", "filling input=True", "finish (0, 4)", "hud offer 1"], play.Events);
    }

    [Fact]
    public void AFullBoardIsNotFilledWhileAnEntryBlockEqualsTheNextBlock()
    {
        using var play = new PlayedBoard();
        // The next block after the drop is 9, equal to the entry block of column 2, which a tap
        // could still raise.
        play.Flow.Queue(9);
        play.Start(new TestRecord(TestRecord.Parse(AlmostFull), nextBlockPower: 1));
        play.ClearLogs();

        play.Drop(4);

        Assert.False(play.Board.IsBoardFilled());
        Assert.DoesNotContain(play.Events, e => e.StartsWith("filling", StringComparison.Ordinal));
    }

    [Fact]
    public void AReleaseOutsideTheGridOnlyClearsTheHighlightAndThePreview()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        play.ClearLogs();
        play.Host.Press(play.CanvasPointOf(2, 1));
        Assert.NotNull(play.Board.PhantomBlock);
        // The pointer leaves the grid before the release, so the column chosen by the press must
        // be dropped again and not played.
        play.Host.Move(new System.Numerics.Vector2(40f, 1000f));
        play.Host.Release(new System.Numerics.Vector2(40f, 1000f));
        play.Host.Advance(0.5f);

        Assert.Empty(play.Reports);
        Assert.Empty(play.Events);
        Assert.Null(play.Board.PhantomBlock);
        Assert.Equal(-1, play.Board.SelectedColumnIndex);
        var bands = play.Board.GetComponentInChildrenOf<BackgroundColumns>().ColumnBackgrounds;
        Assert.All(bands, b => Assert.Equal(play.Board.GetComponentInChildrenOf<BackgroundColumns>().DefaultColumnBackgroundColor, b.Color));
    }

    [Fact]
    public void AStyleTableThatCannotHoldTheMergedValueFails()
    {
        // The table holds only powers 3 to 8. The failure comes out of the HandleMerge call
        // itself, not out of a later animation step.
        using var play = new PlayedBoard(StyleTables.UpTo(8, firstPower: 3));
        play.Start(TestRecord.Finished(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", "3 . . . ."), play: false);
        var error = Assert.Throws<InvalidOperationException>(() =>
            play.Board.HandleMerge(new OrderedDictionary<CellIndex, double> { [new CellIndex(0, 0)] = 8.0 }));
        Assert.Equal("Not found BlockStyle index!", error.Message);
    }

    /// <summary>
    /// Two blocks of the last power would make one higher than the table goes. The block and the
    /// merge report stay at the last power, but the score is the true value: 2 to the power 6 is 64
    /// for two 5s, and 2 to the power 121 for two 120s.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 64.0)]
    [InlineData(120, 120, 2.6584559915698317E+36)]
    public void AValueBeyondTheTableKeepsTheLastStyleAndScoresTheValue(int tableEnd, int power, double score)
    {
        using var play = new PlayedBoard(StyleTables.UpTo(tableEnd));
        var rows = Enumerable.Repeat(". . . . .", 5).Append($"{power} . . . .").Append($"{power} . . . .").ToArray();
        play.Start(TestRecord.FromRows(rows));
        play.RunUntil(() => play.FinishedTurns.Count > 0);
        Assert.Equal(tableEnd, play.PowerAt(6, 0));
        Assert.Equal([score], play.Flow.ScoreSteps);
        Assert.Equal([tableEnd], play.Merges);
    }

    [Fact]
    public void InputThatTheGameFlowSwitchesOnMidTurnWaitsForTheTurnToEnd()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        play.TapColumn(0);

        // a popup opened and closed while the block is still settling
        play.Board.SetInput(false);
        play.Board.SetInput(true);
        // Input needs both the game flow's consent and no running turn, so switching it on here is
        // remembered but has no effect yet, and the next tap is ignored.
        Assert.False(play.Board.IsInputEnabled);
        play.TapColumn(1);

        // The log was not cleared, so the turn run by loading is already counted and the second
        // entry is the drop.
        play.RunUntil(() => play.FinishedTurns.Count > 1);
        Assert.True(play.Board.IsInputEnabled);
        Assert.Equal(1, play.PowerAt(6, 0));
        Assert.Equal(0, play.PowerAt(6, 1));
    }

    [Fact]
    public void ATurnEndingWhileTheGameFlowHoldsInputOffLeavesItOff()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        play.TapColumn(0);
        // The opposite case: the turn's end lifts only its own hold, and input stays off until the
        // flow switches it on.
        play.Board.SetInput(false);
        play.RunUntil(() => play.FinishedTurns.Count > 1);
        Assert.False(play.Board.IsInputEnabled);
        play.Board.SetInput(true);
        Assert.True(play.Board.IsInputEnabled);
    }

    [Fact]
    public void AFillingHandlerThatOpensAPopupKeepsInputOff()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(12);
        play.Start(new TestRecord(TestRecord.Parse(AlmostFull), nextBlockPower: 1));
        // The handler runs with input on, just before the turn ends. What it switches off must
        // survive the rest of the turn.
        play.Board.OnBoardFilling = () => play.Board.SetInput(false);
        play.Drop(4);
        Assert.False(play.Board.IsInputEnabled);
    }
}
