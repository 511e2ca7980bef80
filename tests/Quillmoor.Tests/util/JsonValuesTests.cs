/*
 * Pins how JSON text is parsed, read and reported when broken. Most tests pass text through Parse
 * and Member into one reader, so a missing member reaches that reader too and must not throw. The
 * last test follows a syntax error through the settings reader into the log.
 */
using System.Text.Json;
using Quillmoor.Tests.Content;

namespace Quillmoor.Tests.Util;

public class JsonValuesTests
{
    [Theory]
    [InlineData("{ \"a\": ", "line 1, position 8")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": x\n}", "line 3, position 8")]
    [InlineData("{} {}", "line 1, position 4")]
    [InlineData("", "line 1, position 1")]
    public void ABrokenTextIsToldWithItsLineAndPositionCountedFromOne(string text, string where)
    {
        var e = Assert.ThrowsAny<JsonException>(() => JsonValues.Parse(text));

        var problem = JsonValues.Problem(e);

        Assert.EndsWith("(" + where + ")", problem, StringComparison.Ordinal);
        // JsonException's own message ends with a path and zero-based counters; these must be
        // gone, or the reader would see two conflicting positions.
        Assert.DoesNotContain("LineNumber", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("Path:", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void CommentsAndATrailingCommaOfAHandEditedFileAreAllowed()
    {
        var root = JsonValues.Parse("""
            {
              // the shop's prices
              "a": [1, 2,],
              "b": "x", /* last */
            }
            """);

        Assert.Equal(2, root.GetProperty("a").GetArrayLength());
        Assert.Equal("x", JsonValues.String(JsonValues.Member(root, "b")));
    }

    [Theory]
    [InlineData("{\"v\": [ 255, 0,\n 0 ]}", "[255,0,0]")]
    [InlineData("{\"v\": { \"k\" : \"é\" }}", "{\"k\":\"é\"}")]
    [InlineData("{\"v\": \"#FFF\"}", "\"#FFF\"")]
    [InlineData("{\"v\": 1.50}", "1.50")]
    [InlineData("{\"v\": null}", "null")]
    [InlineData("{}", "nothing")]
    public void AValueIsShownAsWrittenWithoutItsBlanks(string text, string shown)
    {
        var root = JsonValues.Parse(text);

        // The number 1.50 keeps its final zero, so the text comes from the source and not from a
        // parsed number. A null value and an absent member stay distinct.
        Assert.Equal(shown, JsonValues.Describe(JsonValues.Member(root, "v")));
    }

    [Theory]
    [InlineData("{\"v\": 12}", true, 12)]
    [InlineData("{\"v\": -3}", true, -3)]
    [InlineData("{\"v\": 12.0}", false, 0)]
    [InlineData("{\"v\": 1e2}", false, 0)]
    [InlineData("{\"v\": 2147483648}", false, 0)]
    [InlineData("{\"v\": \"12\"}", false, 0)]
    [InlineData("{}", false, 0)]
    public void OnlyAWholeNumberThatFitsIsAnInt(string text, bool isInt, int value)
    {
        var root = JsonValues.Parse(text);

        // The spelling decides: 12.0 and 1e2 are whole in value yet refused, and 2147483648 is one
        // above int.MaxValue. A refusal leaves 0 in the out value.
        Assert.Equal(isInt, JsonValues.TryGetInt(JsonValues.Member(root, "v"), out var read));
        Assert.Equal(value, read);
    }

    [Fact]
    public void ATextWithHalfASurrogatePairIsNoText()
    {
        // The escape is valid JSON syntax, so Parse accepts it; only turning it into a string
        // fails, and that must give null.
        var root = JsonValues.Parse("{\"v\": \"\\uD800\"}");

        Assert.Null(JsonValues.String(JsonValues.Member(root, "v")));
    }

    [Fact]
    public void ABrokenSettingsFileIsToldWithWhereItBreaks()
    {
        using var log = new CapturedLog();

        // The log capture has to exist before this call. Column 28 is the comma standing where a
        // value belongs.
        GameSettingsReader.Read("{\n  \"appVersion\": \"1.0.0\",\n  \"diamondsCostPerHammer\": ,\n}");

        Assert.Contains(log.Errors, e => e.StartsWith("[GameContent] game_settings.json is not valid JSON: ", StringComparison.Ordinal)
            && e.EndsWith("(line 3, position 28)", StringComparison.Ordinal));
    }
}
