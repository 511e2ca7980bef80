/*
 * Checks the grid's merge search on fixed boards: which groups it returns, the order of the groups
 * and the order of cells inside each. Boards are drawn top row first, while cells are named (row,
 * column) with row 0 at the bottom, so the first string is row 6. The theory loads each drawing
 * without letting play begin, so the search meets the blocks as drawn. A separate fact runs the
 * search twice and checks that the grid is left as it was.
 */
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class MergeSearchTests
{
    /// <summary>
    /// A cell taken into one group is not used in another, which explains the leftovers. With five
    /// 4s in row 0, columns 1, 2 and 3 each have two equal neighbours; column 1 comes first and
    /// takes 0 and 2, so column 3 has just column 4 left and forms a pair. Centres with more equal
    /// neighbours win, and ties go to the lower row, then the lower column.
    /// </summary>
    public static TheoryData<string, string[], string[]> Boards => new()
    {
        {
            "a plus of five 8s is one group, centre first, then below, above, left, right",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . 3 . .",
                ". 3 3 3 .",
                ". . 3 . .",
                ". . . . .",
            ],
            ["(2,2) (1,2) (3,2) (2,1) (2,3)"]
        },
        {
            "an L of three 4s merges into its corner",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                "2 . . . .",
                "2 2 . . .",
            ],
            ["(0,0) (1,0) (0,1)"]
        },
        {
            "four in a row: the second block takes its two neighbours, the fourth waits",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                "1 1 1 1 .",
            ],
            ["(0,1) (0,0) (0,2)"]
        },
        {
            "five in a row: a three first, then the pair left over",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                "4 4 4 4 4",
            ],
            ["(0,1) (0,0) (0,2)", "(0,3) (0,4)"]
        },
        {
            "a vertical pair is centred on its lower cell",
            [
                ". . . . .",
                ". . . . .",
                ". . . . 5",
                ". . . . 5",
                ". . . . .",
                ". . . . .",
                ". . . . .",
            ],
            ["(3,4) (4,4)"]
        },
        {
            "a horizontal pair is centred on its left cell",
            [
                ". 1 1 . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
            ],
            ["(6,1) (6,2)"]
        },
        {
            "a full square of nine: the middle takes its four, the corners stay",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                "6 6 6 . .",
                "6 6 6 . .",
                "6 6 6 . .",
            ],
            ["(1,1) (0,1) (2,1) (1,0) (1,2)"]
        },
        {
            "bigger groups are found before smaller ones whatever their rows",
            [
                ". . 2 . .",
                "1 1 2 2 .",
                ". . 2 . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
            ],
            ["(5,2) (4,2) (6,2) (5,3)", "(5,0) (5,1)"]
        },
        {
            "unequal neighbours never merge and an empty board finds nothing",
            [
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . .",
                "1 2 1 2 1",
                "2 1 2 1 2",
            ],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void GroupsAreFoundByLevelThenRowOrder(string shape, string[] rows, string[] expectedGroups)
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(rows), play: false);
        var groups = play.Grid.FindAllMerges().Select(Format).ToArray();
        // Whole formatted groups are compared in sequence, so a right group with its cells in
        // another order fails too; the message names the shape.
        Assert.True(expectedGroups.SequenceEqual(groups), $"{shape}: got [{string.Join(" | ", groups)}]");
    }

    [Fact]
    public void TheSearchReadsTheGridWithoutChangingIt()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", "3 . . . .", "3 3 . . ."), play: false);
        play.ClearLogs();
        // Powers() builds a new array, so this snapshot cannot follow a later change to the grid.
        var before = play.Powers();
        Assert.Equal(play.Grid.FindAllMerges().Select(Format), play.Grid.FindAllMerges().Select(Format));
        Assert.Equal(before, play.Powers());
        // The reports from loading were cleared above, so an entry here could only come from the
        // searches.
        Assert.Empty(play.Reports);
    }

    private static string Format(CellIndex[] group) => string.Join(" ", group.Select(c => $"({c.i},{c.j})"));
}
