/*
 * Checks PutDownBlocks on boards loaded as ended games, where no turn runs and the settling call
 * alone moves blocks. Blocks settle towards row 6, the top. The grid takes its final powers during
 * the call, while the callback with the destination cells waits for the slides, so the tests use
 * RunUntil to let them play out.
 */
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class SettleTests
{
    [Fact]
    public void BlocksNearerTheTopSettleFirstAndTheGridIsFinalAtOnce()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(". . . . .", ". . . . .", ". . . . .", "4 . . . .", ". . . . .", ". . . . .", "2 . . 9 ."), play: false);
        play.ClearLogs();
        IReadOnlyList<CellIndex>? destinations = null;
        play.Grid.PutDownBlocks(d => destinations = d);

        // The slides are still playing, yet the powers below are already final: the 4 went from
        // row 3 to row 6 and the 2 behind it from row 0 to row 5.
        Assert.Null(destinations);
        Assert.Equal(
            [
                (new CellIndex(6, 0), 4), (new CellIndex(3, 0), 0),
                (new CellIndex(5, 0), 2), (new CellIndex(0, 0), 0),
                (new CellIndex(6, 3), 9), (new CellIndex(0, 3), 0),
            ],
            play.Reports);
        Assert.Equal(4, play.PowerAt(6, 0));
        Assert.Equal(2, play.PowerAt(5, 0));

        play.RunUntil(() => destinations is not null);
        Assert.Equal([new CellIndex(6, 0), new CellIndex(5, 0), new CellIndex(6, 3)], destinations);
    }

    [Fact]
    public void ASettledBoardFinishesWithinTheCall()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished("1 . 3 . .", "2 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), play: false);
        play.ClearLogs();
        IReadOnlyList<CellIndex>? destinations = null;
        play.Grid.PutDownBlocks(d => destinations = d);
        // With nothing to move, the callback runs before PutDownBlocks returns, so callers must be
        // ready for it by then.
        Assert.NotNull(destinations);
        Assert.Empty(destinations);
        Assert.Empty(play.Reports);
    }

    [Theory]
    [InlineData(3, 0.09)]
    [InlineData(6, 0.18)]
    [InlineData(1, 0.03)]
    public void ASlideTakesTwoTenThousandthsOfASecondPerUnit(int cells, double seconds)
    {
        using var play = new PlayedBoard();
        var rows = Enumerable.Repeat(". . . . .", 7).ToArray();
        // Text row n is grid row 6 - n, so index 3 puts the block in row 3 with 3 cells to climb,
        // and 3 × 0.03 s gives 0.09 s.
        rows[cells] = ". 5 . . .";
        play.Start(TestRecord.Finished(rows), play: false);
        var block = play.BlockAt(6 - cells, 1);
        var start = play.Time;
        double? landed = null;
        play.Grid.PutDownBlocks(_ => landed = play.Time);
        var trail = block.Element.Find("Trail")!;
        Assert.True(trail.ActiveSelf);
        play.RunUntil(() => landed is not null);
        Assert.Equal(seconds, landed!.Value - start, 0.017);
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(6, 1)), block.Element.LocalPosition);
        Assert.False(trail.ActiveSelf);
    }
}
