/*
 * Pins how strictly BlocksRangeReader reads the blocks range text: good rows come back as they
 * stand, while one broken row or a wrong outer shape makes ReadRows return null and log a single
 * error.
 */
namespace Quillmoor.Rules.Tests.Ranges;

public class BlocksRangeReaderTests
{
    /// <summary>
    /// Level 9 stays ahead of level 8, and the unknown member "note" is passed over without an
    /// error.
    /// </summary>
    [Fact]
    public void ReadsTheRowsInFileOrderWithoutSortingOrChecking()
    {
        const string Text = """{ "blocks": [ { "num": 9, "start": 2, "finish": 7 }, { "num": 8, "start": 1, "finish": 6, "note": "x" } ] }""";

        Assert.Equal([new BlocksRangeRow(9, 2, 7), new BlocksRangeRow(8, 1, 6)], BlocksRangeReader.ReadRows(Text, SilentRulesLog.Instance)!);
    }

    /// <summary>
    /// An absent number is not an error here: start becomes 0. A caller that needs a start of at
    /// least 1 has to check for it.
    /// </summary>
    [Fact]
    public void AMissingMemberReadsAsZero()
    {
        Assert.Equal([new BlocksRangeRow(8, 0, 6)], BlocksRangeReader.ReadRows("""{ "blocks": [ { "num": 8, "finish": 6 } ] }""", SilentRulesLog.Instance)!);
    }

    /// <summary>
    /// A good row does not rescue a bad one: the case with "nine" has a valid row 0 and still gives
    /// null. The 1.5 is refused for not being whole, and 99999999999 lies above the largest int,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{ "blocks": [ { "num": 8, "start": 1, "finish": 6 } """, "is not valid JSON")]
    [InlineData("""[ { "num": 8 } ]""", "must hold a JSON object")]
    [InlineData("""{ "rows": [] }""", "has no \"blocks\" array")]
    [InlineData("""{ "blocks": [ 8 ] }""", "row 0 is not an object")]
    [InlineData("""{ "blocks": [ { "num": 8, "start": 1, "finish": 6 }, { "num": "nine", "start": 1, "finish": 6 } ] }""", "row 1 has \"num\" \"nine\"")]
    [InlineData("""{ "blocks": [ { "num": 8, "start": 1.5, "finish": 6 } ] }""", "row 0 has \"start\" 1.5")]
    [InlineData("""{ "blocks": [ { "num": 8, "start": 1, "finish": 99999999999 } ] }""", "row 0 has \"finish\" 99999999999")]
    public void ABrokenFileGivesNoRowsAndSaysWhy(string text, string reason)
    {
        var log = new RecordedLog();

        Assert.Null(BlocksRangeReader.ReadRows(text, log));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("[GameContent] blocks_range.json", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
