/*
 * Compares the small flat JSON writer and reader with the framework's serializer. Written output
 * has to match it character for character, and a text member has to be read by the same rules.
 */
using System.Text.Json;
using Platform.Storage;

namespace Platform.Tests;

public class FlatJsonTests
{
    /// <summary>
    /// The values sit where writers tend to differ: characters that need escaping, 2⁵³ + 1, which a
    /// double cannot hold, and 0.1 + 0.2, which needs 17 digits to survive.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "text", "PERSONALIZED" },
        { "escaped", "a \"quoted\" <b>&'+ line\nand ünïcödé \u0001" },
        { "empty", string.Empty },
        { "true", true },
        { "false", false },
        { "int", -42 },
        { "long", 9_007_199_254_740_993L },
        { "double", 0.1 + 0.2 },
        { "float", 1.5f },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AMemberIsWrittenAsTheFrameworksSerializerWritesIt(string name, object? value)
    {
        // Members on both sides of the tested value make the commas before and after it part of
        // the comparison.
        var members = new Dictionary<string, object?> { ["first"] = "x", [name] = value, ["last"] = 1 };

        Assert.Equal(JsonSerializer.Serialize(members), FlatJson.Write(members));
    }

    [Fact]
    public void AFileOfTextsIsWrittenAsTheSerializerWritesTheMap()
    {
        var all = new Dictionary<string, string> { ["backend.password"] = "s3cr\"et", ["social.token"] = "€uro" };

        Assert.Equal(JsonSerializer.Serialize(all), FlatJson.Write(all.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value))));
    }

    /// <summary>
    /// A repeated member takes its last value, names are case-sensitive, and a missing member, a
    /// null member or a null document gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"PERSONALIZED\"}", "PERSONALIZED")]
    [InlineData("{\"other\":1,\"status\":\"A\",\"status\":\"B\"}", "B")]
    [InlineData("{\"Status\":\"A\"}", null)]
    [InlineData("{\"status\":null}", null)]
    [InlineData("{}", null)]
    [InlineData("null", null)]
    public void ATextMemberIsReadAsTheSerializerWouldFillIt(string text, string? expected) =>
        Assert.Equal(expected, FlatJson.ReadText(text, "status"));

    /// <summary>
    /// A member of the wrong type fails instead of giving null, as do a trailing comma, text after
    /// the object and empty input.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[\"status\"]")]
    [InlineData("\"PERSONALIZED\"")]
    [InlineData("{\"status\":5}")]
    [InlineData("{\"status\":{\"a\":1}}")]
    [InlineData("{\"status\":\"A\",}")]
    [InlineData("{\"status\":\"A\"} x")]
    public void AnythingElseIsAJsonError(string text) =>
        Assert.ThrowsAny<JsonException>(() => FlatJson.ReadText(text, "status"));
}
