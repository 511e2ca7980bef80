/*
 * Runs the same input through ProfileJson and through a plain Json.NET serializer with matching
 * settings, and requires the same outcome from both. The write tests compare the two texts. The
 * read tests fill two fresh targets through Populate, compare the errors, and then compare the
 * targets by writing both with the default contracts. Expected values are therefore not spelled
 * out: whatever Json.NET does by default is the rule.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Tests.Data;

/// <summary>The profile's own contracts write and read exactly as the default ones do.</summary>
public class ProfileContractResolverTests
{
    /// <summary>
    /// A fixture added here must load with a board, because the record test changes BoardData
    /// without a null check.
    /// </summary>
    public static TheoryData<string> Saves => new() { "in-progress.json", "first-launch.json", "version0-full.migrated.json" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void ARecordIsWrittenToTheSameBytesAsWithTheDefaultContracts(string fixture)
    {
        var record = ProfileReader.Read(Fixtures.Text(fixture), PlayerProfile.VERSION, static () => new PlayerProfile.Data()).Record;
        // The next three values stress the writer: a filled dictionary, a NaN that JSON cannot
        // express and that the DefaultValue setting replaces with the member's default, and a
        // local time that has to be converted to UTC.
        record.BoardData!.openedBlocks[12] = 1;
        record.BoardData.score = double.NaN;
        record.FirstLaunchDate = new DateTime(2024, 5, 6, 9, 8, 7, DateTimeKind.Local);

        Assert.Equal(WriteWithDefaultContracts(record), ProfileJson.Write(record));
    }

    [Fact]
    public void ARecordWithoutABoardAndWithNullTextsIsWrittenAsWithTheDefaultContracts()
    {
        // 0.1f tells a float from a double: written as a float it is 0.1, but widened to double
        // first it would become 0.10000000149011612. 1e300 needs an exponent.
        var record = new PlayerProfile.Data { BoardData = null, DeviceUUID = null, Version = 0.1f, HighScore = 1e300 };

        Assert.Equal(WriteWithDefaultContracts(record), ProfileJson.Write(record));
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void ATreeIsWrittenToTheSameBytesAsTheSerializerWritesIt(string fixture)
    {
        var tree = ProfileJson.Parse(Fixtures.Text(fixture));
        // The JValue holds a live DateTime and not text, so the conversion to UTC takes place
        // while the tree is being written.
        tree["FirstLaunchDate"] = new JValue(new DateTime(2024, 5, 6, 9, 8, 7, DateTimeKind.Local));
        tree["Version"] = new JValue(2.5f);

        Assert.Equal(WriteWithDefaultContracts(tree), ProfileJson.Write(tree));
    }

    /// <summary>
    /// Mostly values of a type or range that does not fit the member plainly, such as 1e12, which
    /// is past the range of an int. The first row relies on Json.NET matching names exactly and
    /// then without regard to case, so both spellings reach the same member and the later 7 stands.
    /// </summary>
    public static TheoryData<string> Members => new()
    {
        """{ "Diamonds": 42, "diamonds": 7 }""",
        """{ "Diamonds": "12" }""",
        """{ "Diamonds": 2.5 }""",
        """{ "Diamonds": 1e12 }""",
        """{ "Diamonds": null }""",
        """{ "Diamonds": true }""",
        """{ "EnableMusic": 0, "EnableSoundfx": "false" }""",
        """{ "EnableMusic": [true] }""",
        """{ "HighScore": "4096.5", "Version": "2" }""",
        """{ "Version": true }""",
        """{ "FirstLaunchDate": "2024-05-06T07:08:09+02:00" }""",
        """{ "FirstLaunchDate": "2024-05-06 07:08:09" }""",
        """{ "FirstLaunchDate": "yesterday" }""",
        """{ "FirstLaunchDate": 5 }""",
        """{ "PFUsername": 12345, "AppVersion": 1.5, "DeviceUUID": false }""",
        """{ "Unknown": { "deep": [1, 2] }, "LaunchCounter": 3 }""",
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void AMemberIsReadIntoTheRecordAsWithTheDefaultContracts(string text)
    {
        // Both targets start as equal new records, so members the text does not name compare
        // equal.
        var ours = new PlayerProfile.Data();
        var theirs = new PlayerProfile.Data();

        var ourError = Populate(ProfileJson.CreateSerializer(), text, ours);
        var theirError = Populate(DefaultSerializer(), text, theirs);

        // Failing rows are valid cases: both sides must fail with the same exception type and
        // message. The next check then compares whatever had been set before the failure.
        Assert.Equal(theirError, ourError);
        Assert.Equal(WriteWithDefaultContracts(theirs), WriteWithDefaultContracts(ours));
    }

    /// <summary>
    /// The first row is a full grid of seven rows by five columns. Others give a ragged grid, a
    /// flat one, null, or text in place of a number. Among the openedBlocks rows, "nine" cannot
    /// become a numeric key, and the two spellings with keys 10 and 11 must be combined or replaced
    /// in the same way on both sides.
    /// </summary>
    public static TheoryData<string> Boards => new()
    {
        """{ "blockGrid": [[1,2,3,4,5],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,9]], "score": 300.0, "nextBlockPower": 4, "continuum": true }""",
        """{ "openedBlocks": { "9": 1, "3": 1 }, "gameFinished": 1 }""",
        """{ "openedBlocks": { "nine": 1 } }""",
        """{ "openedBlocks": null }""",
        """{ "openedBlocks": { "10": "2" }, "openedblocks": { "11": 1 } }""",
        """{ "blockGrid": [[0,0,0],[1]] }""",
        """{ "blockGrid": [0, 0] }""",
        """{ "blockGrid": null, "score": "high" }""",
        """{ "blockGrid": [["big",0]] }""",
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ABoardIsReadAsWithTheDefaultContracts(string text)
    {
        var ours = new BoardData(BoardData.ROWS, BoardData.COLUMNS);
        var theirs = new BoardData(BoardData.ROWS, BoardData.COLUMNS);

        var ourError = Populate(ProfileJson.CreateSerializer(), text, ours);
        var theirError = Populate(DefaultSerializer(), text, theirs);

        Assert.Equal(theirError, ourError);
        Assert.Equal(WriteWithDefaultContracts(theirs), WriteWithDefaultContracts(ours));
    }

    // the layout and settings of the profile's text, with the serializer's own contracts
    private static JsonSerializer DefaultSerializer() => JsonSerializer.Create(new JsonSerializerSettings
    {
        Formatting = Formatting.Indented,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        Culture = CultureInfo.InvariantCulture,
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
    });

    /// <summary>
    /// Both results of a read test also go through here, so a difference in ProfileJson's own
    /// writing cannot mask or cause a mismatch there.
    /// </summary>
    private static string WriteWithDefaultContracts(object value)
    {
        // A StringWriter otherwise takes the platform's line ending, and the comparison would then
        // differ between systems.
        using var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        // The inner using closes the writer before the text is taken, so everything it has
        // buffered is flushed by then.
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, FloatFormatHandling = FloatFormatHandling.DefaultValue })
        {
            DefaultSerializer().Serialize(writer, value);
        }

        return text.ToString();
    }

    /// <summary>
    /// Returns null on success, or the exception's type and message, so that two outcomes can be
    /// compared as strings. Catching everything is intended, since a failure is a result here.
    /// </summary>
    private static string? Populate(JsonSerializer serializer, string text, object target)
    {
        try
        {
            // Both serializers read from a tree built by the same parser, which leaves the
            // serializer as the one thing that differs.
            using var reader = ProfileJson.Parse(text).CreateReader();
            serializer.Populate(reader, target);
            return null;
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }
}
