/*
 * Pins what the static Utilities helpers return, log and do to their arguments. Theories push rows
 * of input and expected output through a shared body, taking them from inline data or from the
 * TheoryData properties, while facts build their own data. Some helpers change the lists or
 * variables they are given, so those tests look at the arguments after the call. Tests of helpers
 * that log open a HeadlessHost before the call and compare its LogLines afterwards; the rest need
 * no host.
 */
using System.Numerics;
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Util;

public class UtilitiesTests
{
    /// <summary>
    /// Counting down from the smaller number, 12 and 18 meet at 6. When no candidate from there
    /// down to 2 divides both, the answer is 1, so (0, 5) gives 1 where Euclid's algorithm would
    /// give 5, and (-4, 8) gives 1.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(0, 5, 1)]
    [InlineData(7, 7, 7)]
    [InlineData(1, 9, 1)]
    [InlineData(8, 27, 1)]
    [InlineData(-4, 8, 1)]
    [InlineData(100, 75, 25)]
    public void GCDIsTheLargestCommonDivisorFromTheSmallerNumberDownTo2(int a, int b, int expected) =>
        Assert.Equal(expected, Utilities.GCD(a, b));

    /// <summary>
    /// The leftovers show the matching order: list1 is taken from its end, and the first element
    /// without a partner stops the work. For [2, 1] and [1, 3], the 1 is removed from both, then 2
    /// finds no partner, leaving [2] and [3]. For [1, 2] and [1, 3], the 2 fails at once and
    /// nothing is removed. Lists of different length stay untouched.
    /// </summary>
    public static TheoryData<int[], int[], bool, int[], int[]> ListCases => new()
    {
        // list1, list2, answer, then what is left in each
        { [1, 2, 2], [2, 1, 2], true, [], [] },
        { [1, 2], [1, 3], false, [1, 2], [1, 3] },
        { [2, 1], [1, 3], false, [2], [3] },
        { [1, 1, 2], [1, 2, 2], false, [1], [2] },
        { [1], [1, 1], false, [1], [1, 1] },
        { [], [], true, [], [] },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void CompareListsIsMultisetEqualityThatUsesUpTheMatchedElements(int[] a, int[] b, bool equal, int[] leftA, int[] leftB)
    {
        // The call removes matched elements, so it needs growable lists of its own; the leftovers
        // can be checked only after it has run.
        List<int> list1 = [.. a];
        List<int> list2 = [.. b];

        Assert.Equal(equal, Utilities.CompareLists(list1, list2));
        Assert.Equal(leftA, list1);
        Assert.Equal(leftB, list2);
    }

    /// <summary>
    /// The comparison is case-sensitive, so uppercase hex would fail. The row of 80 digits is
    /// longer than MD5's 64-byte block and so covers input that spans two blocks.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void CalculateMD5HashGivesTheStandardDigestInLowercaseHex(string input, string digest) =>
        Assert.Equal(digest, Utilities.CalculateMD5Hash(input));

    /// <summary>
    /// The digests agree when é is reduced to the single byte of a question mark, as .NET's ASCII
    /// encoding does. UTF-8 would hash two bytes for it and change the digest of such texts.
    /// </summary>
    [Fact]
    public void CalculateMD5HashCountsEveryCharacterOutsideAsciiAsAQuestionMark() =>
        Assert.Equal(Utilities.CalculateMD5Hash("caf?"), Utilities.CalculateMD5Hash("café"));

    /// <summary>
    /// With the flag set, the finished JSON is escaped once more but gets no extra outer quotes:
    /// the \" inside a text becomes \\\", and the quotes around it become \". The padding spaces
    /// and Trim are there because a raw literal cannot have a quote as its content right next to
    /// its delimiter.
    /// </summary>
    public static TheoryData<object?, bool, string> JsonCases => new()
    {
        { new Dictionary<string, object?> { ["a"] = "b" }, false, """{"a":"b"}""" },
        { new Dictionary<string, object?> { ["a"] = "b" }, true, """{\"a\":\"b\"}""" },
        { new Dictionary<string, object?> { ["on"] = true, ["off"] = false }, false, """{"on":true,"off":false}""" },
        { new Dictionary<string, object?> { ["n"] = 1.5, ["i"] = -3, ["list"] = new List<object?> { 1, "x", null } }, false, """{"n":1.5,"i":-3,"list":[1,"x",null]}""" },
        { new Dictionary<string, object?> { ["nothing"] = null }, false, """{"nothing":null}""" },
        { null, false, "null" },
        { new object[] { }, false, "[]" },
        { new Dictionary<string, object?>(), false, "{}" },
        { "say \"hi\"", false, """ "say \"hi\"" """.Trim() },
        { "back\\slash", false, """ "back\\slash" """.Trim() },
        { "line\nbreak\t\u0001", false, """ "line\nbreak\t\u0001" """.Trim() },
        { new Dictionary<string, object?> { ["k\"ey"] = "v" }, false, """{"k\"ey":"v"}""" },
        { "say \"hi\"", true, """ \"say \\\"hi\\\"\" """.Trim() },
        { "back\\slash", true, """ \"back\\\\slash\" """.Trim() },
    };

    [Theory]
    [MemberData(nameof(JsonCases))]
    public void ConvertToJsonStringWritesCompactEscapedJson(object? data, bool addQuoteEscapes, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(data, addQuoteEscapes));

    [Fact]
    public void ConvertToJsonStringReadsBackAsTheSameDataWhateverTheTextsHold()
    {
        var data = new Dictionary<string, object?>
        {
            ["quote\"key"] = "a \"b\" \\ c \r\n\t\b\f \u001f é",
            ["nested"] = new Dictionary<string, object?> { ["list"] = new object?[] { true, null, 2.25, "\\\"" } },
        };

        // Reading the JSON back compares meaning, not spelling, so é may be written as itself or
        // as an escape.
        var json = Utilities.ConvertToJsonString(data);
        var back = Newtonsoft.Json.Linq.JObject.Parse(json);

        Assert.Equal(data["quote\"key"], (string?)back["quote\"key"]);
        Assert.Equal("\\\"", (string?)back["nested"]!["list"]![3]);
        // The token type tells a real JSON null from the text "null".
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, back["nested"]!["list"]![1]!.Type);

        // Put between quotes, the twice-escaped text is one JSON string literal, and decoding it
        // must take off exactly the second layer and give json again.
        var quoted = Utilities.ConvertToJsonString(data, addQuoteEscapes: true);
        Assert.Equal(json, Newtonsoft.Json.JsonConvert.DeserializeObject<string>("\"" + quoted + "\""));
    }

    /// <summary>
    /// German writes 1.5 as 1,5, which inside a JSON array would read as two elements.
    /// </summary>
    [Fact]
    public void ConvertToJsonStringWritesNumbersTheSameInEveryCulture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("[1.5,0.25]", Utilities.ConvertToJsonString(new[] { 1.5, 0.25 }));
        }
        finally
        {
            // Restored even when the assertion fails, because the thread may go on to run other
            // tests.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Assert.Throws accepts only ArgumentException itself, so a derived type such as
    /// ArgumentNullException would fail here.
    /// </summary>
    [Fact]
    public void ConvertToJsonStringRefusesADictionaryWithKeysThatAreNotStrings()
    {
        var e = Assert.Throws<ArgumentException>(() => Utilities.ConvertToJsonString(new Dictionary<int, string> { [1] = "a" }));
        Assert.Contains("string keys", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Filter drops the elements its predicate accepts, the reverse of LINQ's Where: the even
    /// numbers go and 1, 3, 5 stay. It visits the list from last to first, so a removal does not
    /// shift the elements still to be visited, and a predicate with side effects sees them in that
    /// order.
    /// </summary>
    [Fact]
    public void MapAndFilterKeepTheOrderAndFilterRemovesInPlace()
    {
        List<int> list = [1, 2, 3, 4, 5, 6];
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Utilities.Map(list, x => x.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        var seen = new List<int>();
        Utilities.Filter(list, x =>
        {
            seen.Add(x);
            return x % 2 == 0;
        });

        Assert.Equal([1, 3, 5], list);
        Assert.Equal([6, 5, 4, 3, 2, 1], seen);
    }

    /// <summary>
    /// '@' and '[' sit directly before 'A' and after 'Z' in ASCII, so they catch a range check that
    /// is off by one.
    /// </summary>
    [Theory]
    [InlineData('A', 'a')]
    [InlineData('Z', 'z')]
    [InlineData('m', 'm')]
    [InlineData('@', '@')]
    [InlineData('[', '[')]
    [InlineData('É', 'É')]
    public void CharToLowerLowersOnlyAsciiCapitals(char c, char expected) => Assert.Equal(expected, Utilities.CharToLower(c));

    /// <summary>
    /// At t = 0.5 easing in gives 0.5 cubed, 0.125, and easing out gives 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.875f, 0.125f)]
    [InlineData(1f, 1f, 1f)]
    public void EaseOutAndEaseInAreTheCubicCurves(float t, float easeOut, float easeIn)
    {
        Assert.Equal(easeOut, Utilities.EaseOut(t), 5);
        Assert.Equal(easeIn, Utilities.EaseIn(t), 5);
    }

    /// <summary>
    /// Angles are in degrees, and negative ones turn clockwise. Turning (1, 1) by 45 degrees puts
    /// its whole length, the square root of 2, on the y axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(2f, 1f, 180f, -2f, -1f)]
    [InlineData(1f, 1f, 45f, 0f, 1.41421f)]
    public void RotateTurnsCounterClockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = Utilities.Rotate(new Vector2(x, y), degrees);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    /// <summary>
    /// The carriage return stays in the last cell of its row, so callers that read CRLF text get
    /// "b\r". An empty line becomes a row with one empty cell.
    /// </summary>
    [Fact]
    public void ParseCSVFileSplitsAtLineFeedsOnlyAndKeepsEmptyLines()
    {
        var rows = Utilities.ParseCSVFile("a;b\r\n\nc", ';');
        Assert.Equal([["a", "b\r"], [string.Empty], ["c"]], rows);
    }

    [Fact]
    public void SwapValueExchangesTheVariables()
    {
        var (a, b) = ("left", "right");
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal(("right", "left"), (a, b));
    }

    /// <summary>
    /// The clock is read on both sides of the call, and a millisecond of slack absorbs rounding.
    /// </summary>
    [Fact]
    public void TheSystemTimeIsMillisecondsSince1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var now = Utilities.SystemTimeInMilliseconds;
        Assert.InRange(now, before - 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1);
    }

    /// <summary>
    /// The whole log is compared, so an additional line would fail the test as well.
    /// </summary>
    [Fact]
    public void PrintListLogsTheElementsJoinedByCommas()
    {
        using var host = new HeadlessHost();
        Utilities.PrintList(new List<int> { 1, 2, 3 });
        Assert.Equal([(LogLevel.Info, "1, 2, 3")], host.LogLines.Lines);
    }

    /// <summary>
    /// Without an activity neither form throws: each call logs one error naming the method, and the
    /// generic form returns default, which is 0 for int.
    /// </summary>
    [Fact]
    public void CallExternalAndroidSaysClearlyThatThereIsNoActivityAndReturnsTheDefault()
    {
        using var host = new HeadlessHost();

        Utilities.CallExternalAndroid("showToast", "hello");
        var answer = Utilities.CallExternalAndroid<int>("getBatteryLevel");

        Assert.Equal(0, answer);
        Assert.Equal(
            [
                (LogLevel.Error, "[Utilities] Cannot call 'showToast': there is no Android activity on this platform."),
                (LogLevel.Error, "[Utilities] Cannot call 'getBatteryLevel': there is no Android activity on this platform."),
            ],
            host.LogLines.Lines);
    }
}
