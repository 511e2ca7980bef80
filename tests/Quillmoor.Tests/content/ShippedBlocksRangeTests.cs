/*
 * Holds the shipped range table to the rules that drawing and retiring blocks rely on. The rows
 * are read once into a static list; theories look up one row per level, while facts compare each
 * row with the one before it. Rises condenses those comparisons into the levels where the start
 * changes, which the retirement tests share.
 */
namespace Quillmoor.Tests.Content;

/// <summary>The blocks range file that ships with the game.</summary>
public class ShippedBlocksRangeTests
{
    private const int FirstLevel = 8;
    private const int TopPower = 120;

    /// <summary>
    /// A failed assertion in the loader breaks the type's initialisation, so the tests here fail
    /// together.
    /// </summary>
    private static readonly IReadOnlyList<BlocksRangeRow> Rows = LoadShipped();

    private static IReadOnlyList<BlocksRangeRow> LoadShipped()
    {
        using var log = new CapturedLog();
        var text = GameContent.Shipped.LoadBlocksRangeText();
        Assert.Empty(log.Errors);
        Assert.NotNull(text);
        return BlocksRangeReader.ReadRows(text, PlatformRulesLog.Instance)!;
    }

    /// <summary>
    /// Built from the constants, not from the rows, so a missing level becomes a failing case
    /// instead of vanishing.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = FirstLevel; level <= TopPower; level++)
        {
            data.Add(level);
        }

        return data;
    }

    [Fact]
    public void HoldsEveryLevelFrom8To120OnceAndInOrder()
    {
        Assert.Equal(Enumerable.Range(FirstLevel, TopPower - FirstLevel + 1), Rows.Select(r => r.Num));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachRowDrawsRealBlocksBelowItsLevel(int level)
    {
        // Single throws when the level is missing or listed twice.
        var row = Rows.Single(r => r.Num == level);
        // Checks two rules at once: start is at least 1 and does not exceed finish.
        Assert.InRange(row.Start, 1, row.Finish);
        Assert.True(row.Finish < level, $"level {level} could draw its own top power {row.Finish}");
    }

    [Fact]
    public void TheRangeNeverFalls()
    {
        for (var k = 1; k < Rows.Count; k++)
        {
            Assert.True(Rows[k].Start >= Rows[k - 1].Start, $"start falls at level {Rows[k].Num}");
            Assert.True(Rows[k].Finish >= Rows[k - 1].Finish, $"finish falls at level {Rows[k].Num}");
        }
    }

    [Fact]
    public void SmallBlocksAreRetiredNowAndThenButNotAtEveryLevel()
    {
        var rises = Rises().Count;
        var levels = Rows.Count - 1;
        Assert.True(rises >= 5, $"start rises only {rises} times");
        // 113 rows give 112 steps, so at most 37 rises pass (37 * 3 = 111).
        Assert.True(rises * 3 < levels, $"start rises at {rises} of {levels} levels");
    }

    [Fact]
    public void EachRetirementRemovesExactlyThePowersThatCanNoLongerBeDrawn()
    {
        // The elimination removes powers 1 up to the previous row's start; a bigger step
        // would leave powers on the board that the range can never bring again.
        foreach (var (level, from, to) in Rises())
        {
            Assert.True(to == from + 1, $"start jumps from {from} to {to} at level {level}");
        }
    }

    [Fact]
    public void ALevelNeverRetiresBlocksRightAfterTheLastRetirement()
    {
        var levels = Rises().Select(r => r.Level).ToList();
        for (var k = 1; k < levels.Count; k++)
        {
            // Rises at levels 20 and 21 would fail; 20 and 22 pass.
            Assert.True(levels[k] - levels[k - 1] >= 2, $"retirements at levels {levels[k - 1]} and {levels[k]}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRangeHoldsFiveToSevenPowers(int level)
    {
        // Fewer makes the board fill with easy pairs; more than seven and the 7 x 5 board
        // clogs with blocks that never meet an equal.
        var row = Rows.Single(r => r.Num == level);
        // Both ends count, hence the + 1: start 1 and finish 6 make six powers.
        Assert.InRange(row.Finish - row.Start + 1, 5, 7);
    }

    /// <summary>
    /// Starts of 1, 1, 2 at levels 8, 9, 10 give the single entry (10, 1, 2). The first row has no
    /// predecessor and never appears.
    /// </summary>
    private static List<(int Level, int From, int To)> Rises()
    {
        var rises = new List<(int, int, int)>();
        for (var k = 1; k < Rows.Count; k++)
        {
            if (Rows[k].Start != Rows[k - 1].Start)
            {
                rises.Add((Rows[k].Num, Rows[k - 1].Start, Rows[k].Start));
            }
        }

        return rises;
    }
}
