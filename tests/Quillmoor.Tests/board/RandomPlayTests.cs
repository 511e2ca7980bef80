using System.Numerics;
using Fernhollow;

namespace Quillmoor.Tests.Boards;

/// <summary>
/// Random boards played with random drops and power-ups, checked after every step: the columns
/// are settled, the reported cells equal the grid, every block is in exactly one cell, the
/// score grew by exactly the merged values, and the board neither makes nor loses block objects
/// (those that leave the board rest as spares for reuse).
/// </summary>
public class RandomPlayTests
{
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryStepLeavesASoundBoardAndAnExactScore(int seed)
    {
        var random = new Random(seed);
        using var play = new PlayedBoard(seed: seed);
        play.Flow.Fallback = () => random.Next(1, 8);
        play.Board.OnFinishSwap = () => play.Board.EnableSwap(false);
        play.Start(new TestRecord(RandomSettledGrid(random), nextBlockPower: random.Next(1, 8)));
        play.RunUntil(() => play.FinishedTurns.Count > 0);
        CheckBoard(play, settled: true);
        var blockObjects = BlockObjects(play);

        // gaps left by a removal through the container stay until something settles the board
        var gapsLeft = false;
        for (var step = 0; step < 100; step++)
        {
            var scoreBefore = play.Flow.Score;
            var mergesBefore = play.Merges.Count;
            var expectedExtra = 0.0;
            var unscoredMerges = 0;
            var settles = true;

            if (play.Board.IsBoardFilled())
            {
                Run(play, play.Board.ContinueGame);
            }
            else
            {
                switch (random.Next(12))
                {
                    case 0:
                        settles = Hammer(play, random);
                        break;
                    case 1:
                        settles = Swap(play, random);
                        break;
                    case 2 when play.Grid.GetCellIndexOfReturnBlockIfExist() is not null:
                        play.Board.ReturnBlock();
                        play.RunUntil(() => play.Board.IsInputEnabled);
                        break;
                    case 3 when play.FinishedTurns[^1] is { } cell && play.Grid.GetCell(cell) is { } block:
                        expectedExtra = 2.0 * block.Number;
                        play.Board.DoubleBlockInCell(cell);
                        play.Host.Advance(0.3f);
                        settles = false;
                        break;
                    case 4:
                        play.Board.RemoveEliminationBlocks(1, random.Next(1, 3));
                        play.Host.Advance(0.3f);
                        break;
                    case 5 or 6:
                        // the literal removal through the container retires the lowest power and leaves its gaps to the next drop
                        play.Grid.RemoveBlocksInRange(1, LowestPower(play));
                        gapsLeft = true;
                        settles = false;
                        break;
                    default:
                        unscoredMerges = Drop(play, random);
                        break;
                }
            }

            gapsLeft &= !settles;
            CheckBoard(play, settled: !gapsLeft);
            Assert.Equal(blockObjects, BlockObjects(play));
            var merged = play.Merges.Skip(mergesBefore + unscoredMerges).Sum(p => Math.ScaleB(1.0, p));
            Assert.Equal(scoreBefore + merged + expectedExtra, play.Flow.Score);
        }
    }

    private static int[,] RandomSettledGrid(Random random)
    {
        var grid = new int[7, 5];
        for (var j = 0; j < 5; j++)
        {
            var height = random.Next(4, 8);
            for (var k = 0; k < height; k++)
            {
                grid[6 - k, j] = random.Next(1, 9);
            }
        }

        return grid;
    }

    /// <summary>Drops into a random column; returns how many merge reports carry no score (a full column's raise).</summary>
    private static int Drop(PlayedBoard play, Random random)
    {
        // columns with a gap under their stack are the ones worth aiming at, most of the time
        var gapped = Enumerable.Range(0, 5).Where(c => HasGap(play, c)).ToList();
        var j = gapped.Count > 0 && random.Next(4) > 0 ? gapped[random.Next(gapped.Count)] : random.Next(5);
        var entry = play.Grid.GetCell(new CellIndex(0, j));
        var full = play.Grid.GetEmptyColumnCell(j) is null && play.Grid.IsSettled();
        if (full && entry!.PowerNumber != play.Board.NextBlockPowerNumber)
        {
            var before = play.Powers();
            play.TapColumn(j);
            play.Host.Advance(0.3f);
            Assert.Equal(before, play.Powers());
            return 0;
        }

        var next2 = play.Board.Next2Block!.PowerNumber;
        Run(play, () => play.TapColumn(j));
        Assert.Equal(next2, play.Board.NextBlockPowerNumber);
        return full ? 1 : 0;
    }

    private static int LowestPower(PlayedBoard play)
    {
        var lowest = int.MaxValue;
        play.Grid.ForEach((block, _) => lowest = Math.Min(lowest, block.PowerNumber));
        return lowest;
    }

    private static bool HasGap(PlayedBoard play, int j) =>
        Enumerable.Range(1, 6).Any(i => play.Grid.GetCell(new CellIndex(i, j)) is null && play.Grid.GetCell(new CellIndex(i - 1, j)) is not null);

    /// <summary>Strikes a random block; false when there was none.</summary>
    private static bool Hammer(PlayedBoard play, Random random)
    {
        if (RandomBlockCell(play, random) is not { } cell)
        {
            return false;
        }

        play.Board.EnableHammer(true);
        play.Host.Root.FindInDepth("Hammer")!.SetActive(true);
        Run(play, () => play.TapCell(cell.i, cell.j));
        play.RunUntil(() => !play.Board.IsAbilityToDestroyBlockEnabled);
        return true;
    }

    /// <summary>Swaps two random blocks; false when there were not two different ones.</summary>
    private static bool Swap(PlayedBoard play, Random random)
    {
        var a = RandomBlockCell(play, random);
        var b = RandomBlockCell(play, random);
        if (a is not { } first || b is not { } second || first == second)
        {
            return false;
        }

        play.Board.EnableSwap(true);
        play.TapCell(first.i, first.j);
        Run(play, () => play.TapCell(second.i, second.j));
        return true;
    }

    private static CellIndex? RandomBlockCell(PlayedBoard play, Random random)
    {
        var cells = new List<CellIndex>();
        play.Grid.ForEach((_, cell) => cells.Add(cell));
        return cells.Count == 0 ? null : cells[random.Next(cells.Count)];
    }

    /// <summary>Starts something that runs a turn and waits for that turn to end.</summary>
    private static void Run(PlayedBoard play, Action start)
    {
        var turns = play.FinishedTurns.Count;
        start();
        play.RunUntil(() => play.FinishedTurns.Count > turns && play.Board.IsInputEnabled);
    }

    /// <summary>Every block object of the board, shown or spare.</summary>
    private static HashSet<Block> BlockObjects(PlayedBoard play)
    {
        var blocks = new List<Block>();
        play.Board.Element.GetComponentsInChildren(blocks, includeInactive: true);
        blocks.AddRange(play.Board.NextBlock!.Element.Parent!.Children.Select(c => c.GetComponent<Block>()).OfType<Block>());
        blocks.AddRange(play.Board.Next2Block!.Element.Parent!.Children.Select(c => c.GetComponent<Block>()).OfType<Block>());
        return [.. blocks];
    }

    private static void CheckBoard(PlayedBoard play, bool settled)
    {
        if (settled)
        {
            Assert.True(play.Grid.IsSettled(), "a column has a gap");
        }

        Assert.Equal(play.Mirror, play.Powers());
        var inCells = new List<Block>();
        play.Grid.ForEach((block, _) => inCells.Add(block));
        Assert.Equal(inCells.Count, inCells.Distinct().Count());
        Assert.All(inCells, b => Assert.False(b.Element.IsDestroyed || b.IsSpare));
        Assert.All(inCells, b => Assert.Equal((Vector2.One, 0f), (b.Element.LocalScale, b.Element.Rotation)));
        Assert.All([play.Board.NextBlock!, play.Board.Next2Block!], b => Assert.False(b.IsSpare));
        var held = play.Grid.Element.Children.Select(c => c.GetComponent<Block>()).OfType<Block>().ToList();
        Assert.Equal(inCells.OrderBy(b => b.GetHashCode()), held.OrderBy(b => b.GetHashCode()));
        Assert.True(play.Grid.GetCellIndexOfReturnBlockIfExist() is null || inCells.Count(b => b.ReturnFlag) == 1);
    }
}
