/*
 * Feeds JSON text to BlocksRangeTable and looks at the rows it keeps, the lines it logs and the
 * row a level is given. Parse replaces the table's rows, converts numbers leniently and drops a
 * row whose range cannot be drawn from; RowOrNearestBelow and RetiredUpTo then answer from what is
 * left. A dropped row is logged as a warning, an unusable file or a level without its own row as
 * an error, so the tests read the two lists separately.
 */
namespace Quillmoor.Rules.Tests.Ranges;

/// <summary>The range table as the game flow reads it: lenient with each row, strict about what can be drawn from, and saying what it left out.</summary>
public class BlocksRangeTableTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 9.9 gives 9 and 6.99 gives 6. A member given twice takes its
    /// last value, so finish is 7, and a missing num reads as 0 without the row being dropped.
    /// </summary>
    public static TheoryData<string, int, int, int> Rows => new()
    {
        { """{ "num": 9, "start": 2, "finish": 6 }""", 9, 2, 6 },
        { """{ "num": 9.9, "start": 2.5, "finish": 6.99 }""", 9, 2, 6 },
        { """{ "num": 9, "start": 2, "finish": 6, "finish": 7 }""", 9, 2, 7 },
        { """{ "start": 2, "finish": 6 }""", 0, 2, 6 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowIsReadAsNumbersTruncatedTowardZero(string row, int num, int start, int finish)
    {
        var log = new RecordedLog();
        var table = new BlocksRangeTable(log);

        table.Parse("""{ "blocks": [ """ + row + " ] }");

        var read = Assert.Single(table.Rows);
        Assert.Equal((num, start, finish), (read[BlocksRangeTable.NumKey], read[BlocksRangeTable.StartKey], read[BlocksRangeTable.FinishKey]));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// What cannot be read as a number counts as 0: "one" gives a start of 0, and a bare 7 in place
    /// of an object gives 0 for level, start and finish. 1e300 does not fit an int and becomes
    /// -2147483648. A row is kept only if its start is at least 1, its finish at most 119 and its
    /// start not above its finish.
    /// </summary>
    [Theory]
    [InlineData("""{ "num": 9, "finish": 4 }""", "draws from 0 to 4")]
    [InlineData("""{ "num": 9, "start": 5, "finish": 4 }""", "draws from 5 to 4")]
    [InlineData("""{ "num": 9, "start": 1, "finish": 120 }""", "draws from 1 to 120")]
    [InlineData("""{ "num": 9, "start": "one", "finish": 4 }""", "draws from 0 to 4")]
    [InlineData("""{ "num": 9, "start": 1e300, "finish": 4 }""", "draws from -2147483648 to 4")]
    [InlineData("7", "(level 0) draws from 0 to 0")]
    public void ARowThatCannotBeDrawnFromIsLeftOutWithWhy(string badRow, string why)
    {
        var log = new RecordedLog();
        var table = new BlocksRangeTable(log);

        table.Parse("""{ "blocks": [ { "num": 8, "start": 1, "finish": 3 }, """ + badRow + " ] }");

        Assert.Equal(8, Assert.Single(table.Rows)[BlocksRangeTable.NumKey]);
        // The warning counts rows from 0, so the bad second row is called Row 1.
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[GameController] Row 1 of the blocks range file", warning, StringComparison.Ordinal);
        Assert.Contains(why, warning, StringComparison.Ordinal);
        Assert.EndsWith("which is not a range of powers from 1 to 119; it is left out", warning, StringComparison.Ordinal);
        // The bad row was dropped, so the lookup for level 9 falls back to the row of level 8.
        Assert.Equal(8, table.RowOrNearestBelow(9)![BlocksRangeTable.NumKey]);
    }

    [Theory]
    [InlineData("""{ "blocks": [ """, "[GameController] The blocks range file is not valid JSON: ")]
    [InlineData("", "[GameController] The blocks range file is not valid JSON: ")]
    [InlineData("""{ "rows": [] }""", "[GameController] The blocks range file has no \"blocks\" list")]
    [InlineData("""[ { "num": 8, "start": 1, "finish": 3 } ]""", "[GameController] The blocks range file has no \"blocks\" list")]
    [InlineData("""{ "blocks": 8 }""", "[GameController] The blocks range file has no \"blocks\" list")]
    public void AFileWithoutRowsLeavesTheTableEmptyAndSaysSo(string text, string message)
    {
        var log = new RecordedLog();
        var table = new BlocksRangeTable(log);
        // A good table is loaded first, which shows that a failed Parse empties the table and does
        // not keep the old row.
        table.Parse("""{ "blocks": [ { "num": 8, "start": 1, "finish": 3 } ] }""");

        table.Parse(text);

        Assert.Empty(table.Rows);
        // This must be checked before the lookup below, which adds a second error of its own.
        Assert.StartsWith(message, Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Null(table.RowOrNearestBelow(9));
        Assert.Equal("[GameController] The blocks range file has no rows; level 9 draws only power 1", log.Errors[^1]);
    }

    /// <summary>
    /// Level 10 lies between the rows of 8 and 12 and takes the lower one. Level 5 has no row below
    /// it and takes the first row, that of 8. Asking for level 10 twice logs one error, so the
    /// table remembers which levels it has reported.
    /// </summary>
    [Fact]
    public void ALevelWithoutARowTakesTheNearestBelowAndSaysSoOnce()
    {
        var log = new RecordedLog();
        var table = new BlocksRangeTable(log);
        table.Parse("""{ "blocks": [ { "num": 8, "start": 1, "finish": 3 }, { "num": 12, "start": 2, "finish": 6 } ] }""");

        Assert.Equal(8, table.RowOrNearestBelow(10)![BlocksRangeTable.NumKey]);
        Assert.Equal(8, table.RowOrNearestBelow(10)![BlocksRangeTable.NumKey]);
        Assert.Equal(8, table.RowOrNearestBelow(5)![BlocksRangeTable.NumKey]);

        Assert.Equal(
            ["[GameController] The blocks range file has no row for level 10; the row of level 8 is used", "[GameController] The blocks range file has no row for level 5; the row of level 8 is used"],
            log.Errors);
        // Powers below a row's start are retired. The row of level 12 starts at 2, so power 1 is
        // retired; level 11 uses the row of level 8, which starts at 1, so none is.
        Assert.Equal(1, table.RetiredUpTo(12));
        Assert.Equal(0, table.RetiredUpTo(11));
    }
}
