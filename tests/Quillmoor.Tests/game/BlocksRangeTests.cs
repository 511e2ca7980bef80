/*
 * Feeds small JSON texts to GameController and checks which rows it keeps, which row a block level
 * selects and how evenly blocks are drawn from it. The Controller helper parses the text, and
 * SetBlocksPowerRange must then pick a row before blocks are drawn.
 */
using Platform.Hosting;

namespace Quillmoor.Tests.Game;

/// <summary>Reading the blocks range file and drawing next blocks from it.</summary>
public class BlocksRangeTests
{
    [Fact]
    public void NextBlocksAreUniformOnTheClosedRange()
    {
        // The fixed seed makes the draws the same on each run, so the tolerance below cannot fail
        // by chance.
        using var host = new HeadlessHost(seed: 7);
        var game = Controller(host, "{\"blocks\": [{\"num\": 9, \"start\": 1, \"finish\": 6}]}");
        game.SetBlocksPowerRange(9);

        // Slots 0 and 7 lie just outside the range 1 to 6 and catch a draw that is off by one;
        // anything further out throws.
        var counts = new int[8];
        const int Draws = 12000;
        for (var n = 0; n < Draws; n++)
        {
            counts[game.GetNextBlockPower()]++;
        }

        Assert.Equal(0, counts[0]);
        Assert.Equal(0, counts[7]);
        for (var p = 1; p <= 6; p++)
        {
            // 12000 draws over 6 powers give 2000 each, so 1800 to 2200 is accepted.
            Assert.InRange(counts[p], Draws / 6 * 0.9, Draws / 6 * 1.1);
        }
    }

    [Fact]
    public void RowsAreReadInFileOrderAndTheFirstRowOfALevelWins()
    {
        using var host = new HeadlessHost();
        var game = Controller(host, "{\"blocks\": [{\"num\": 9, \"start\": 2, \"finish\": 4, \"note\": \"x\"}, {\"num\": 8, \"start\": 1, \"finish\": 3}, {\"num\": 9, \"start\": 5, \"finish\": 6}]}");

        Assert.Equal([9, 8, 9], game.BlocksRanges.Select(r => r[GameController.NumKey]));
        // Both rows for 9 stay in the list, but the lookup stops at the first, which starts at 2
        // and not 5.
        Assert.Equal(2, game.GetBlocksRangeByBlockPowerNumber(9)![GameController.StartKey]);
        Assert.Null(game.GetBlocksRangeByBlockPowerNumber(10));
    }

    [Theory]
    [InlineData("{\"num\": 9, \"finish\": 4}")]
    [InlineData("{\"num\": 9, \"start\": 5, \"finish\": 4}")]
    [InlineData("{\"num\": 9, \"start\": 1, \"finish\": 120}")]
    [InlineData("{\"num\": 9, \"start\": \"one\", \"finish\": 4}")]
    [InlineData("7")]
    public void ARowThatCannotBeDrawnFromIsLeftOutAndItsLevelTakesTheRowBelow(string badRow)
    {
        using var host = new HeadlessHost();
        var game = Controller(host, "{\"blocks\": [{\"num\": 8, \"start\": 1, \"finish\": 3}, " + badRow + "]}");

        Assert.Single(game.BlocksRanges);
        Assert.True(host.LogLines.Contains("is left out", Platform.Device.LogLevel.Warning));
        game.SetBlocksPowerRange(9);
        // With its own row left out, level 9 falls back to the row for 8.
        Assert.Equal(8, game.BlocksRange![GameController.NumKey]);
    }

    [Fact]
    public void ALevelBelowEveryRowTakesTheLowestRowAbove()
    {
        using var host = new HeadlessHost();
        var game = Controller(host, "{\"blocks\": [{\"num\": 12, \"start\": 2, \"finish\": 7}, {\"num\": 10, \"start\": 1, \"finish\": 5}]}");

        game.SetBlocksPowerRange(8);

        // The nearest row above is chosen by number, not by place in the file, where 12 comes
        // first.
        Assert.Equal(10, game.BlocksRange![GameController.NumKey]);
    }

    private static GameController Controller(HeadlessHost host, string ranges)
    {
        var element = new Platform.UI.Element("GameController");
        var game = element.AddComponent<GameController>();
        // Must be set before ParseBlocksRangeFile is called, which reads the rows from it.
        game.blocksRangeFile = ranges;
        element.SetParent(host.Root);
        game.ParseBlocksRangeFile();
        return game;
    }
}
