/*
 * Checks the board model by whole turns, on boards written as seven text rows of five cells, top
 * row first. In a CellIndex, i = 6 is the top row and i = 0 the entry row, so blocks settle
 * towards higher i. Model loads such a board, the test drops a block or runs a turn, and the
 * resulting grid is compared along with the turn's changes, merges and scores. In the cases here n
 * equal blocks of power p merge into p + n - 1 and book 2 to that power: three 3s give a 5 and 32
 * points.
 */
using Fernhollow;
using Quillmoor.Tests.Boards;

namespace Quillmoor.Rules.Tests.Boards;

/// <summary>Drops on the pure model: where blocks end, what merges in which order, what is booked, and why a drop is refused.</summary>
public class BoardModelDropTests
{
    private static readonly string[] Empty = [.. Enumerable.Repeat(". . . . .", 7)];

    /// <summary>
    /// The column has no 5, so the 4 in the entry cell can be raised to 5 below the 6 without
    /// setting off another merge.
    /// </summary>
    private static readonly string[] FullColumn0 = ["11 . . . .", "10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "4 . . . ."];

    /// <summary>
    /// Each cell is its text row plus its column plus 1, counted from 0, so neighbours always
    /// differ and nothing merges. The one free cell is the entry cell of column 4.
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

    /// <summary>
    /// The next power matters to the tests that ask whether a board is filled; the others leave it
    /// at 1.
    /// </summary>
    internal static BoardModel Model(string[] rowsTopFirst, int nextPower = 1)
    {
        var model = new BoardModel { NextPower = nextPower };
        model.Load(TestRecord.Parse(rowsTopFirst));
        return model;
    }

    /// <summary>
    /// Each case gives a name, the board before, the power and column dropped, the board after, the
    /// merged powers, the scores and the finish cell. Scores can be fewer than merges: raising a
    /// full column's entry block books nothing, and merges of one step share one entry. In the last
    /// case three 2s make a 4 and two 1s make a 2, booked as 16 + 4 = 20.
    /// </summary>
    public static TheoryData<string, string[], int, int, string[], int[], double[], string> Drops => new()
    {
        { "a block settles from the entry cell to the top", Empty, 1, 3, With(Empty, 0, ". . . 1 ."), [], [], "(6, 3)" },
        { "a pair merges upward into the upper cell", With(Empty, 0, ". 2 . . ."), 2, 1, With(Empty, 0, ". 3 . . ."), [3], [8], "(6, 1)" },
        { "a chain books each step", With(Empty, 0, ". 2 3 . ."), 2, 1, With(Empty, 0, ". 4 . . ."), [3, 4], [8, 16], "(6, 1)" },
        { "a block landing right of an equal one pulls it right", With(Empty, 0, "4 . . . ."), 4, 1, With(Empty, 0, ". 5 . . ."), [5], [32], "(6, 1)" },
        { "three in a row merge into the middle", With(Empty, 0, "3 . 3 . ."), 3, 1, With(Empty, 0, ". 5 . . ."), [5], [32], "(6, 1)" },
        {
            "a full column raises its equal entry block, unscored",
            FullColumn0, 4, 0, ["11 . . . .", "10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . ."], [5], [], "(0, 0)"
        },
        {
            "a raised entry block that meets its equal merges on",
            ["11 . . . .", "10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "5 . . . .", "4 . . . ."], 4, 0,
            ["11 . . . .", "10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", ". . . . ."], [5, 6], [64], "(1, 0)"
        },
        {
            "a drop into a board with a gap settles the gap first",
            ["10 . . . .", "9 . . . .", "8 . . . .", ". . . . .", "7 . . . .", "6 . . . .", "5 . . . ."], 4, 0,
            ["10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", "4 . . . ."], [], [], "(0, 0)"
        },
        {
            "two groups of one step merge together, the bigger first, each booked in one step",
            ["1 . . . 2", "1 . . 2 .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."], 2, 4,
            ["2 . . . 4", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."], [4, 2], [16 + 4], "(6, 4)"
        },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADropPlaysItsWholeTurn(string what, string[] before, int power, int column, string[] after, int[] merges, double[] scores, string finish)
    {
        var model = Model(before);
        var turn = model.Drop(column, power);
        Assert.False(turn.IsRefused, what);
        Assert.True(turn.EndsTurn, what);
        Assert.Equal(TestRecord.Parse(after), model.ToGrid());
        Assert.Equal(merges, turn.Merges.ToArray());
        Assert.Equal(scores, turn.ScoreSteps.ToArray());
        Assert.Equal(scores.Sum(), turn.Score);
        Assert.Equal(finish, Describe(turn.FinishCell));
        // A turn must run until no block has a gap above it, whatever merges happened on the way.
        Assert.True(model.IsSettled(), what);
    }

    /// <summary>
    /// Columns run from 0 to 4 and powers from 1 to 120, so the cases sit just outside each end. In
    /// the last one the entry block equals the dropped 120, but it cannot be raised any further.
    /// </summary>
    public static TheoryData<string[], int, int, BoardRefusal> Refusals => new()
    {
        { FullColumn0, 3, 0, BoardRefusal.COLUMN_FULL },
        { Empty, 1, 5, BoardRefusal.COLUMN_OUTSIDE_BOARD },
        { Empty, 1, -1, BoardRefusal.COLUMN_OUTSIDE_BOARD },
        { Empty, 0, 2, BoardRefusal.POWER_OUT_OF_RANGE },
        { Empty, 121, 2, BoardRefusal.POWER_OUT_OF_RANGE },
        { ["1 . . . .", "2 . . . .", "3 . . . .", "4 . . . .", "5 . . . .", "6 . . . .", "120 . . . ."], 120, 0, BoardRefusal.ENTRY_AT_TOP_POWER },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedDropChangesNothingAndSaysWhy(string[] before, int power, int column, BoardRefusal why)
    {
        var model = Model(before);
        var turn = model.Drop(column, power);
        Assert.Equal(why, turn.Refusal);
        Assert.True(turn.IsRefused);
        Assert.False(turn.EndsTurn);
        Assert.True(turn.Changes.IsEmpty);
        Assert.Equal(TestRecord.Parse(before), model.ToGrid());
    }

    [Fact]
    public void APairsReportsComeInTheOrderTheBoardMakesThem()
    {
        var model = Model(With(Empty, 0, ". 2 . . ."));
        var turn = model.Drop(1, 2);
        // Power 0 means the cell was emptied. The dropped 2 appears in the entry cell, moves to
        // (5, 1), then moves on into (6, 1), which is cleared first, and only then is raised to 3.
        Assert.Equal(
            [
                (new CellIndex(0, 1), 2), (new CellIndex(5, 1), 2), (new CellIndex(0, 1), 0),
                (new CellIndex(6, 1), 0), (new CellIndex(6, 1), 2), (new CellIndex(5, 1), 0),
                (new CellIndex(6, 1), 3),
            ],
            Changes(turn));

        // a step that settles five rows and merges, then the last step that finds nothing
        Assert.Equal(2, turn.Steps.Length);
        var group = Assert.Single(turn.GroupsOf(turn.Steps[0]).ToArray());
        Assert.Equal((new CellIndex(5, 1), new CellIndex(6, 1), 2, 3, 8.0), (group.Centre, group.Destination, group.Power, group.NewPower, group.Score));
        // The centre is the dropped block, and the upper cell is the destination, so the centre
        // itself has to move.
        Assert.True(group.CentreFlies);
        Assert.Equal([new SettleMove(new CellIndex(0, 1), new CellIndex(5, 1), 2)], turn.MovesOf(turn.Steps[0]).ToArray());
        Assert.Empty(turn.MovesOf(turn.Steps[1]).ToArray());
    }

    [Fact]
    public void AGroupOfFiveReportsEachNeighbourLeavingThenTheRaise()
    {
        // The 3s form a plus around (4, 2). They merge in place without a drop: 3 + 5 - 1 = 7,
        // worth 128.
        var model = Model(["1 5 4 2 .", ". 2 3 1 .", ". 3 3 3 .", ". . 3 . .", ". . 2 . .", ". . 5 . .", ". . 6 . ."]);
        var turn = model.RunTurn();
        // Only the first five changes are compared, because the blocks below then settle into the
        // emptied cells. The neighbours leave in the order below, above, left, right.
        Assert.Equal(
            [(new CellIndex(3, 2), 0), (new CellIndex(5, 2), 0), (new CellIndex(4, 1), 0), (new CellIndex(4, 3), 0), (new CellIndex(4, 2), 7)],
            Changes(turn)[..5]);
        Assert.Equal([new CellIndex(4, 2), new CellIndex(3, 2), new CellIndex(5, 2), new CellIndex(4, 1), new CellIndex(4, 3)], turn.CellsOf(turn.Groups[0]).ToArray());
        Assert.Equal([7], turn.Merges.ToArray());
        Assert.Equal([128.0], turn.ScoreSteps.ToArray());
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(9, false)]
    public void AFullBoardIsFilledUnlessAnEntryBlockEqualsTheNextBlock(int nextPower, bool filled)
    {
        // The dropped 1 fits the last free cell beside a 10 and below a 10, so it stays there. The
        // entry row is then 7 8 9 10 1: a next block of 9 could still raise the 9, while a 12 has
        // no match.
        var model = Model(AlmostFull, nextPower);
        var turn = model.Drop(4, 1);
        Assert.Equal(filled, turn.Filled);
        Assert.Equal(filled, model.IsFilled());
        Assert.Equal(new CellIndex(0, 4), turn.FinishCell);
        Assert.Equal(new CellIndex(0, 4), model.ReturnCell);
    }

    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    public void AFullBoardWhoseOnlyMatchingEntryIsAtTheTopPowerIsFilled(int entryPower, bool filled)
    {
        // Cloned because the array is shared by the tests; writing to it would change the boards
        // of the others.
        var rows = (string[])AlmostFull.Clone();
        rows[6] = $"{entryPower} 8 9 10 11";
        var model = Model(rows, entryPower);
        Assert.Equal(filled, model.IsFilled());
    }

    /// <summary>
    /// The power is held at the top, but the score is that of the unheld power: two 5s under a top
    /// of 5 stay a 5 and book 2 to the 6th, 64. The first case books 2 to the 121st.
    /// </summary>
    [Theory]
    [InlineData(120, 120, 120, 2.6584559915698317E+36)]
    [InlineData(5, 5, 5, 64.0)]
    [InlineData(120, 7, 8, 256.0)]
    public void AMergePastTheTopPowerStaysAtItAndBooksTheWholeValue(int top, int power, int merged, double score)
    {
        var model = Model(With(Empty, 0, $"{power} . . . ."));
        model.TopPower = top;
        var turn = model.Drop(0, power);
        Assert.Equal(merged, model[6, 0]);
        Assert.Equal([score], turn.ScoreSteps.ToArray());
    }

    [Fact]
    public void TheDroppedBlockCarriesTheReturnMarkUntilItMerges()
    {
        var model = Model(With(Empty, 0, "5 . . . ."));
        model.Drop(2, 4);
        Assert.Equal(new CellIndex(6, 2), model.ReturnCell);
        model.Drop(1, 3);
        Assert.Equal(new CellIndex(6, 1), model.ReturnCell);
        // This 3 merges into the 3 above it, making a 4, which goes on with the 4 at its right and
        // then the 5 at its left. The dropped block is gone, so no cell is marked.
        model.Drop(1, 3);
        Assert.Null(model.ReturnCell);
    }

    internal static string Describe(CellIndex? cell) => cell is { } c ? $"({c.i}, {c.j})" : "null";

    /// <summary>
    /// Drops everything but cell and power, so a test can list the expected changes as plain pairs.
    /// </summary>
    internal static List<(CellIndex, int)> Changes(BoardTurn turn) => [.. turn.Changes.ToArray().Select(c => (c.Cell, c.Power))];

    /// <summary>A board from rows top first with one row (0 = the top) replaced.</summary>
    internal static string[] With(string[] rows, int topIndex, string row)
    {
        // Works on a copy, since callers pass the shared Empty board.
        var copy = (string[])rows.Clone();
        copy[topIndex] = row;
        return copy;
    }
}
