/*
 * Feeds the style reader small JSON texts and checks both the styles it returns and what it logs.
 * A bad entry costs only itself, a wrong order costs nothing but a warning, and a file without a
 * usable table gives no styles at all. Tests that check messages open a CapturedLog before they
 * call the reader.
 */
using Platform.UI;

namespace Quillmoor.Tests.Content;

public class BlockStylesReaderTests
{
    private const string Ink = "#141824FF";

    private static string Table(params string[] entries) => "{ \"blockStyles\": [ " + string.Join(", ", entries) + " ] }";

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single braces stay as JSON.
    /// </summary>
    private static string Entry(int power, string tile, string text = Ink) =>
        $$"""{ "powerNumber": {{power}}, "num": "x", "tileColor": "{{tile}}", "textColor": "{{text}}" }""";

    [Fact]
    public void ReadsEightBitChannelsExactly()
    {
        var styles = BlockStylesReader.Read(Table(Entry(1, "#12AB7F80", "#FFFFFFFF")));

        var style = Assert.Single(styles);
        Assert.Equal(1, style.PowerNumber);
        // The digits are read in the order red, green, blue, alpha, so the last pair, 80, is the
        // alpha.
        Assert.Equal(Color.FromBytes(0x12, 0xAB, 0x7F, 0x80), style.Tile);
        Assert.Equal((0x12, 0xAB, 0x7F, 0x80), (style.Tile.R8, style.Tile.G8, style.Tile.B8, style.Tile.A8));
        Assert.Equal(Color.White, style.Text);
    }

    /// <summary>
    /// Short forms such as #FFF are refused, and an absent member is reported as "nothing".
    /// </summary>
    [Theory]
    [InlineData("""{ "powerNumber": 2, "tileColor": "#GG0000FF", "textColor": "#141824FF" }""", "\"tileColor\" \"#GG0000FF\" is not a colour")]
    [InlineData("""{ "powerNumber": 2, "tileColor": "#FF0000FF", "textColor": "#FFF" }""", "\"textColor\" \"#FFF\" is not a colour")]
    [InlineData("""{ "powerNumber": 2, "tileColor": [255, 0, 0, 255], "textColor": "#141824FF" }""", "\"tileColor\" [255,0,0,255] is not a colour string")]
    [InlineData("""{ "powerNumber": 2, "tileColor": "#FF0000FF" }""", "\"textColor\" nothing is not a colour string")]
    [InlineData("""{ "powerNumber": 0, "tileColor": "#FF0000FF", "textColor": "#141824FF" }""", "\"powerNumber\" 0 is not a power number")]
    [InlineData("""{ "tileColor": "#FF0000FF", "textColor": "#141824FF" }""", "\"powerNumber\" nothing is not a power number")]
    [InlineData("\"#FF0000FF\"", "is not an object")]
    public void ABrokenEntryIsLeftOutAndNamed(string broken, string reason)
    {
        using var log = new CapturedLog();

        // The broken entry stands between two good ones, so the result shows that reading goes on
        // after it. Entries count from 0, hence "entry 1" in the message.
        var styles = BlockStylesReader.Read(Table(Entry(1, "#FFC8D3FF"), broken, Entry(3, "#EFD9A0FF")));

        Assert.Equal([1, 3], styles.Select(s => s.PowerNumber));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("[GameContent] block_styles.json: entry 1 is left out: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ATableOutOfOrderIsReportedOnce()
    {
        using var log = new CapturedLog();

        // Powers 3 and 2 are both out of place, but only the first mismatch, at position 1, is
        // reported, and all three styles are kept.
        var styles = BlockStylesReader.Read(Table(Entry(1, "#FFC8D3FF"), Entry(3, "#EFD9A0FF"), Entry(2, "#AE533CFF")));

        Assert.Equal(3, styles.Count);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("position 1 holds power 3", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are JSON cut short, an object without the "blockStyles" array, and a root that is
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"blockStyles\": [ ")]
    [InlineData("{ \"styles\": [] }")]
    [InlineData("[]")]
    public void ABrokenFileGivesNoEntriesAndSaysWhy(string text)
    {
        using var log = new CapturedLog();

        Assert.Empty(BlockStylesReader.Read(text));
        Assert.StartsWith("[GameContent] block_styles.json", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
