/*
 * Drives GameFlow without a running game: RecordedStage carries out its board operations on a
 * BoardModel and collects the popups, and RecordedLog keeps the lines it writes. A test sets
 * Record to a new BoardData, puts a block on the stage's board if it needs one, and reads the
 * results back from the flow, the stage and the log.
 */
using Fernhollow;

namespace Quillmoor.Rules.Tests.Flow;

/// <summary>The flow on its own: it tells the log it is given, not a log of its own, and opens its popups under the ids the game registers.</summary>
public class GameFlowTests
{
    /// <summary>
    /// The stage's board is empty, so no block of power 9 can be found. The call returns false and
    /// opens nothing, but it still sets the record's entry for 9 to SettledState.
    /// </summary>
    [Fact]
    public void ADoubleWithNoBlockLeftIsNotOfferedAndTheGivenLogHearsWhy()
    {
        var stage = new RecordedStage();
        var log = new RecordedLog();
        var flow = new GameFlow(stage, log) { Record = new BoardData(BoardData.ROWS, BoardData.COLUMNS) };

        Assert.False(flow.DisplayDoubleBlock(9));

        Assert.Empty(stage.Opened);
        Assert.Equal(["[GameController] No block of power 9 is left on the board to double; no offer is made"], log.Infos);
        Assert.Equal(MilestoneRules.SettledState, flow.Record.openedBlocks[9]);
    }

    [Fact]
    public void ADoubleIsOfferedAtItsPriceForTheBlockOnTheBoard()
    {
        var stage = new RecordedStage();
        stage.Board.Put(new CellIndex(6, 2), 9);
        var log = new RecordedLog();
        var flow = new GameFlow(stage, log) { Record = new BoardData(BoardData.ROWS, BoardData.COLUMNS) };

        Assert.True(flow.DisplayDoubleBlock(9));

        Assert.Equal([new FlowPopup(FlowPopupIds.DoubleBlock, PriceRules.DoubleBlock(9), 9)], stage.Opened);
        // The flow is given only the power; the block of that power on the stage's board, at (6,
        // 2), is what goes from 9 to 10.
        Assert.True(flow.Double(9));
        Assert.Equal(10, stage.Board.GetPower(new CellIndex(6, 2)));
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void TheNextBlocksComeFromTheRowOfTheLevelWithTheSeededDraws()
    {
        var flow = new GameFlow(new RecordedStage(), SilentRulesLog.Instance) { Record = new BoardData(BoardData.ROWS, BoardData.COLUMNS) };
        flow.ParseBlocksRangeFile("""{ "blocks": [ { "num": 8, "start": 2, "finish": 4 } ] }""");
        flow.SetBlocksPowerRange();

        // A fresh generator with the same seed is made for each draw, so 200 draws must give one
        // and the same power.
        var first = Enumerable.Range(0, 200).Select(_ => flow.DrawNextPower(new SeededRandom(GameSeeds.For(1, 0)))).Distinct();
        var draws = new SeededRandom(GameSeeds.For(1, 0));
        // One generator shared by 600 draws moves on between them, so 2, 3 and 4 should turn up:
        // both ends of the range can be drawn.
        var many = Enumerable.Range(0, 600).Select(_ => flow.DrawNextPower(draws)).ToList();

        Assert.Single(first);
        Assert.Equal([2, 3, 4], many.Distinct().Order());
    }
}
