using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class TurnCycleTests
{
    [Fact]
    public void ADroppedBlockEntersAtRowZeroAndSettlesToTheTopInTimeWithDistance()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 3);
        play.Start(TestRecord.Empty());
        play.ClearLogs();

        play.TapColumn(3);
        var droppedAt = play.Time;
        Assert.False(play.Board.IsInputEnabled);
        Assert.Equal([(new CellIndex(0, 3), 1), (new CellIndex(6, 3), 1), (new CellIndex(0, 3), 0)], play.Reports);

        play.RunUntil(() => play.FinishedTurns.Count > 0);
        Assert.Equal(0.18, play.Time - droppedAt, 0.02);
        Assert.Equal([new CellIndex(6, 3)], play.FinishedTurns);
        Assert.True(play.Board.IsInputEnabled);
        Assert.Equal(play.Mirror, play.Powers());
    }
}
