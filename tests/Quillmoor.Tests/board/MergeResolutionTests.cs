/*
 * Checks the merge step of the grid on its own: which block of a group stays, which cells change
 * and in what order, and what the callback receives. The tests find groups with FindAllMerges,
 * pass them to Merge and advance the clock past MergeDuration, as results arrive only when the
 * flights end. The reported number rises by one power for each block that flies in: a pair of 5s
 * gives 2^6 = 64, and five 3s give 2^7 = 128. The last two tests look at the flight streak of a
 * block.
 */
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class MergeResolutionTests
{
    /// <summary>
    /// Loads the rows as a finished game, so that no turn of the board's own merges the groups
    /// first. The list comes back empty and is filled later by the callback, once the caller
    /// advances the clock. The caller owns the returned board and has to dispose it.
    /// </summary>
    private static (PlayedBoard Play, List<OrderedDictionary<CellIndex, double>> Results) MergeAll(string[] rows, params CellIndex[] priority)
    {
        var play = new PlayedBoard();
        play.Start(TestRecord.Finished(rows), play: false);
        play.ClearLogs();
        var results = new List<OrderedDictionary<CellIndex, double>>();
        play.Grid.Merge(play.Grid.FindAllMerges(), priority, results.Add);
        return (play, results);
    }

    [Fact]
    public void AVerticalPairFliesUpAndReportsTheMoveInOrder()
    {
        var (play, results) = MergeAll(
        [
            ". . . . .",
            ". . . . .",
            ". . . . 5",
            ". . . . 5",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        ]);
        using var _ = play;
        var lower = play.BlockAt(3, 4);
        play.Host.Advance(Block.MergeDuration + 0.02f);
        var result = Assert.Single(results);
        Assert.Equal([KeyValuePair.Create(new CellIndex(4, 4), 64.0)], result);
        // The upper cell is emptied and then given the lower block, and the cell it came from is
        // emptied last.
        Assert.Equal([(new CellIndex(4, 4), 0), (new CellIndex(4, 4), 5), (new CellIndex(3, 4), 0)], play.Reports);
        Assert.Same(lower, play.BlockAt(4, 4));
        // Merge moves the block and reports 64, but leaves its power at 5; doubling it is not part
        // of this step.
        Assert.Equal(5, lower.PowerNumber);
        Assert.Null(play.Grid.GetCell(new CellIndex(3, 4)));
    }

    /// <summary>
    /// The pair lies in columns 1 and 2 of row 6. Only (6, 2) in the priority list makes the right
    /// block stay; with the left cell, an empty list or cells outside the pair, the left one stays.
    /// </summary>
    public static TheoryData<CellIndex[], int, int> HorizontalPairs => new()
    {
        { [new CellIndex(6, 2)], 2, 1 },
        { [new CellIndex(6, 1)], 1, 2 },
        { [], 1, 2 },
        { [new CellIndex(5, 2), new CellIndex(6, 4)], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(HorizontalPairs))]
    public void AHorizontalPairMergesRightOnlyWhenItsRightCellHasPriority(CellIndex[] priority, int keptColumn, int goneColumn)
    {
        var (play, results) = MergeAll(
        [
            ". 1 1 . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        ], priority);
        using var _ = play;
        play.Host.Advance(Block.MergeDuration + 0.02f);
        Assert.Equal([KeyValuePair.Create(new CellIndex(6, keptColumn), 4.0)], Assert.Single(results));
        Assert.Equal(1, play.PowerAt(6, keptColumn));
        Assert.Equal(0, play.PowerAt(6, goneColumn));
    }

    [Fact]
    public void APlusOfFiveFliesFourBlocksIntoTheCentre()
    {
        var (play, results) = MergeAll(
        [
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . 3 . .",
            ". 3 3 3 .",
            ". . 3 . .",
            ". . . . .",
        ]);
        using var _ = play;
        var centre = play.BlockAt(2, 2);
        play.Host.Advance(Block.MergeDuration + 0.02f);
        Assert.Equal([KeyValuePair.Create(new CellIndex(2, 2), 128.0)], Assert.Single(results));
        // The cells empty in the order below, above, left, right. The centre is not reported,
        // because its block stays and its power is unchanged so far.
        Assert.Equal([(new CellIndex(1, 2), 0), (new CellIndex(3, 2), 0), (new CellIndex(2, 1), 0), (new CellIndex(2, 3), 0)], play.Reports);
        Assert.Same(centre, play.BlockAt(2, 2));
        Assert.Single(play.Grid.Element.Children, c => c.GetComponent<Block>() is not null);
    }

    [Fact]
    public void SeparateGroupsMergeTogetherAndReportOnceInGroupOrder()
    {
        var (play, results) = MergeAll(
        [
            ". . . . 7",
            ". . . . 7",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            "2 2 2 . .",
        ]);
        using var _ = play;
        Assert.Equal(2, play.Sounds.Played.Count(s => s.Id == "blocks_merge"));
        play.Host.Advance(Block.MergeDuration - 0.03f);
        Assert.Empty(results);
        play.Host.Advance(0.05f);
        // Both groups fly at the same time and share one callback. The bottom group comes first:
        // three 2s give 2^4 = 16, then two 7s give 2^8 = 256.
        Assert.Equal([KeyValuePair.Create(new CellIndex(0, 1), 16.0), KeyValuePair.Create(new CellIndex(6, 4), 256.0)], Assert.Single(results));
    }

    [Fact]
    public void TheFlightStreakPointsAlongTheFlightAndDoublesItsLength()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", "1 1 . . ."), play: false);
        var flyer = play.BlockAt(0, 1);
        var streak = flyer.Element.Find("Merge")!;
        var w = flyer.Element.Size.X;
        // The fraction of the offset is dropped, so the block ends 150 units to the left and not
        // 150.7. Animating it directly leaves the grid's cells alone, and the callback may be
        // null.
        flyer.MergeAnimation(new System.Numerics.Vector2(-150.7f, 0f), null);
        Assert.True(streak.ActiveSelf);
        Assert.False(flyer.IsLabelShown);
        Assert.Equal(180f, streak.Rotation, 3);
        play.Host.Advance(0.1f);
        Assert.Equal(2f * w, streak.Size.X, 1);
        Assert.Equal(flyer.Element.Size.Y, streak.Size.Y, 1);
        play.Host.Advance(0.12f);
        Assert.False(streak.ActiveSelf);
        Assert.True(flyer.IsLabelShown);
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(0, 1)).X - 150f, flyer.Element.LocalPosition.X, 1);
    }

    /// <summary>
    /// Angles run counter-clockwise from 0 up to 360, so straight down is 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 0f)]
    [InlineData(0f, 150f, 90f)]
    [InlineData(-150f, 0f, 180f)]
    [InlineData(0f, -150f, 270f)]
    public void TheStreakAngleIsMeasuredFromTheRight(float x, float y, float angle) =>
        Assert.Equal(angle, Block.StreakAngle(new System.Numerics.Vector2(x, y)), 3);
}
