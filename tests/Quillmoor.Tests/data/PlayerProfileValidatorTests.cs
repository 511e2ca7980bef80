/*
 * Checks how save text from other versions is turned into the current member names, at two depths.
 * The direct tests pass strings or JSON trees to the static PlayerProfileValidator methods and
 * compare the result, often down to the exact text. The load tests write a save into a headless
 * host's data folder, call LoadProfile, and then inspect the record, the credential store, the log
 * and the kept copies. In those tests the save has to be written before LoadProfile runs.
 */
using Newtonsoft.Json.Linq;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;

namespace Quillmoor.Tests.Data;

public class PlayerProfileValidatorTests
{
    /// <summary>
    /// Nine old members and no Version, which the validator takes as version zero. The two nulls
    /// are present on purpose: a null member is carried over, while an absent one makes the
    /// migration fail. The board holds nothing but score, so a name removed from the top level
    /// cannot be found again further down.
    /// </summary>
    private const string AllOldMembers = """
        { "boardData": { "score": 6.0 }, "is_music_on": false, "is_sound_effects_on": true, "diamonds": 240,
          "highScore": 51200.0, "initDate": "2019-03-14T09:26:53Z", "rateUsCompleted": false, "username": null, "password": null }
        """;

    [Theory]
    [InlineData("in-progress.json")]
    [InlineData("first-launch.json")]
    public void ACurrentFileIsReturnedAsItWasRead(string fixture)
    {
        var text = Fixtures.Text(fixture);

        Assert.Equal(text, PlayerProfileValidator.ValidateProfileData(text, PlayerProfile.VERSION));
    }

    [Fact]
    public void ACurrentTextIsNotRewrittenEvenInAnotherLayout()
    {
        // Version is the integer 2 here and still has to match 2.0f. The odd member order and
        // missing whitespace would not survive a parse and an indented rewrite, so equality shows
        // that the input string itself comes back.
        const string Compact = """{"Diamonds":3,"Version":2,"BoardData":{"score":1}}""";

        Assert.Equal(Compact, PlayerProfileValidator.ValidateProfileData(Compact, 2.0f));
    }

    [Fact]
    public void AVersionZeroFileCarriesItsNineMembersOverToTheCurrentNames()
    {
        var migrated = PlayerProfileValidator.ValidateProfileData(Fixtures.Text("version0-full.json"), PlayerProfile.VERSION);

        // Compares whole text, so member order, indentation and number format are part of what is
        // checked, not just the values.
        Assert.Equal(Fixtures.Text("version0-full.migrated.json"), migrated);
    }

    [Fact]
    public void AVersionZeroFileLoadsWithTheDefaultsOfANewRecordForEverythingElse()
    {
        // Created outside the host so the test keeps a reference and can read what the load stored
        // in it.
        var credentials = new MemoryCredentialStore();
        using var host = new HeadlessHost(credentials: credentials);
        host.WriteSave(Fixtures.Text("version0-full.json"));

        var profile = host.LoadProfile();

        var record = profile.Current;
        Assert.Equal(240, record.Diamonds);
        Assert.Equal(51200.0, record.HighScore);
        Assert.False(record.EnableMusic);
        Assert.True(record.EnableSoundfx);
        Assert.False(record.RateUsCompleted);
        // The fixture's milliseconds must survive the migration. DateTime equality compares ticks
        // and ignores Kind, so this line checks the clock reading and not the UTC marker.
        Assert.Equal(new DateTime(2019, 3, 14, 9, 26, 53, 589, DateTimeKind.Utc), record.FirstLaunchDate);
        Assert.Equal("Guest1000000007", record.PFUsername);
        Assert.Equal(2, record.BoardData!.blockGrid[6, 0]);
        Assert.Equal(6.0, record.BoardData.score);
        Assert.Equal(ProfileHost.DeviceId, record.DeviceUUID);
        Assert.Equal(0, record.LaunchCounter);
        Assert.Equal(ProfileHost.AppVersion, record.AppVersion);
        Assert.Equal(2.0f, record.Version);

        // The old password ends up in the credential store under its new name and must be gone
        // from the rewritten save, so both sides are checked.
        Assert.Equal("1987654321", credentials.Get("PFPassword"));
        var saved = host.SaveText();
        Assert.DoesNotContain("1987654321", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("adsRemoved", saved, StringComparison.Ordinal);
        Assert.Contains("\"Version\": 2.0,", saved, StringComparison.Ordinal);
        // A complete version zero save is a normal migration, so no broken copy is put aside.
        Assert.Empty(host.KeptCopies());
        Assert.True(host.LogLines.Contains("Successfully loaded profile: " + ProfileHost.DeviceId));
    }

    [Fact]
    public void NullOldMembersAreCarriedOverAsNull()
    {
        var text = PlayerProfileValidator.ValidateProfileData(AllOldMembers, 2.0f);
        var migrated = JObject.Parse(text);

        // A JObject lists its properties in insertion order, so this fixes the order of the
        // migrated members too, with Version last.
        Assert.Equal(
            ["BoardData", "EnableMusic", "EnableSoundfx", "Diamonds", "HighScore", "FirstLaunchDate", "RateUsCompleted", "PFUsername", "PFPassword", "Version"],
            migrated.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Null, migrated["PFUsername"]!.Type);
        Assert.Equal(JTokenType.Null, migrated["PFPassword"]!.Type);
        // Looks at the raw text because JObject.Parse turns ISO date strings into date tokens by
        // default, which would hide whether the written form changed.
        Assert.Contains("\"FirstLaunchDate\": \"2019-03-14T09:26:53Z\",", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// One version below the current one and one above it. Neither is converted: 9999 diamonds and
    /// the board are dropped, and what remains is an object that holds the current version.
    /// </summary>
    [Theory]
    [InlineData("""{ "Version": 1.0, "Diamonds": 9999, "HighScore": 5.0, "BoardData": { "score": 5.0 } }""")]
    [InlineData("""{ "Version": 2.5, "Diamonds": 9999 }""")]
    public void AFileOfAnotherVersionBecomesAnEmptyProfile(string text)
    {
        Assert.Equal("{\n  \"Version\": 2.0\n}", PlayerProfileValidator.ValidateProfileData(text, 2.0f));
    }

    [Fact]
    public void AVersionOneFileLoadsAsAFirstLaunchAndIsKeptAside()
    {
        using var host = new HeadlessHost();
        host.WriteSave("""{ "Version": 1.0, "Diamonds": 9999, "HighScore": 5.0, "BoardData": { "score": 5.0 } }""");

        var record = host.LoadProfile().Current;

        // A new record's starting amount instead of the file's 9999, which shows that nothing from
        // the version 1 save is merged in. The data is not lost, as the file is kept aside.
        Assert.Equal(500, record.Diamonds);
        Assert.Equal(0.0, record.HighScore);
        Assert.Equal(0.0, record.BoardData!.score);
        Assert.Single(host.KeptCopies());
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("has version 1, which this build does not read", StringComparison.Ordinal));
    }

    [Fact]
    public void OldMembersNestedInsideTheBoardAreFound()
    {
        // Neither diamonds nor highScore is at the top level. The first sits one level down in the
        // board and the second two levels down, so the migration has to search nested objects to
        // reach 77 and 123.0.
        const string Text = """
            { "boardData": { "score": 6.0, "diamonds": 77, "extra": { "highScore": 123.0 } },
              "is_music_on": true, "is_sound_effects_on": true, "initDate": "2019-03-14T09:26:53Z",
              "rateUsCompleted": true, "username": "Guest1000000001", "password": "1000000002" }
            """;

        var migrated = JObject.Parse(PlayerProfileValidator.ValidateProfileData(Text, 2.0f));

        Assert.Equal(77, (int)migrated["Diamonds"]!);
        Assert.Equal(123.0, (double)migrated["HighScore"]!);
    }

    /// <summary>
    /// The third value is the compact text of the token found. The string "null" means a member was
    /// found holding JSON null, while a C# null means no match. In the second row the search goes
    /// down through a and b and returns 0.5 before it reaches the outer 2. In the fourth the outer
    /// match wins and is returned whole. Members inside arrays are passed over, and case matters.
    /// </summary>
    public static TheoryData<string, string, string?> Searches => new()
    {
        { """{ "a": 1, "Version": 2 }""", "Version", "2" },
        { """{ "a": { "b": { "Version": 0.5 } }, "Version": 2 }""", "Version", "0.5" },
        { """{ "a": { "Version": null }, "Version": 2 }""", "Version", "null" },
        { """{ "Version": { "Version": 3 } }""", "Version", """{"Version":3}""" },
        { """{ "list": [ { "Version": 5 } ], "Version": 2 }""", "Version", "2" },
        { """{ "list": [ { "Version": 5 } ] }""", "Version", null },
        { """{ "list": [ "Version" ] }""", "Version", null },
        { """{ "version": 2 }""", "Version", null },
        { "{}", "Version", null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheMemberSearchTakesTheFirstMatchDepthFirstAndSkipsArrays(string json, string key, string? found)
    {
        var token = PlayerProfileValidator.TryGetJTokenByKey(key, JObject.Parse(json));

        // Compact formatting lets an object result be compared with a one-line string. The ?.
        // keeps "no token" apart from a token that holds null.
        Assert.Equal(found, token?.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Theory]
    [InlineData("diamonds")]
    [InlineData("boardData")]
    [InlineData("password")]
    public void AVersionZeroTextWithoutAnOldMemberFailsWithItsName(string missing)
    {
        // Parsed afresh for each case, so removing a member cannot affect another case.
        var source = JObject.Parse(AllOldMembers);
        source.Remove(missing);

        var failure = Assert.Throws<InvalidDataException>(() => PlayerProfileValidator.ModSave(source, 0));
        Assert.Equal(missing + " -> null", failure.Message);
        // The same failure must pass out through the public entry point on text, so that a caller
        // can tell an incomplete old save from a valid one.
        Assert.Throws<InvalidDataException>(() => PlayerProfileValidator.ValidateProfileData(source.ToString(), 2.0f));
    }

    [Fact]
    public void ModSaveOfAnotherVersionIsEmpty()
    {
        // For a version it does not convert, ModSave returns an object without even a Version
        // member, so the Version in the validated text for such a file does not come from here.
        Assert.Empty(PlayerProfileValidator.ModSave(JObject.Parse(AllOldMembers), 1.0f));
    }

    [Fact]
    public void AVersionZeroFileWithoutAnOldMemberLoadsTheMembersItHas()
    {
        var credentials = new MemoryCredentialStore();
        using var host = new HeadlessHost(credentials: credentials);
        var old = JObject.Parse(Fixtures.Text("version0-full.json"));
        // Removed in the opposite order to the one the log line below names them in, so the
        // message follows the migration's own member order and not the file's.
        old.Remove("rateUsCompleted");
        old.Remove("highScore");
        host.WriteSave(old.ToString());

        var profile = host.LoadProfile();

        Assert.Equal(240, profile.Current.Diamonds);
        Assert.Equal(0.0, profile.Current.HighScore);
        Assert.False(profile.Current.RateUsCompleted);
        Assert.Equal(2, profile.Current.BoardData!.blockGrid[6, 0]);
        Assert.Equal("1987654321", credentials.Get("PFPassword"));
        var line = Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[PlayerProfile] save.json is an old save without \"highScore\", \"rateUsCompleted\"; kept it as save.broken-", line.Message, StringComparison.Ordinal);
        Assert.EndsWith(" and kept the members that could be read", line.Message, StringComparison.Ordinal);
        // KeptCopies returns bare file names, so the folder is added back. The copy must still
        // hold the old data, such as the 240 diamonds, but not the password, which has already
        // gone to the credential store.
        var kept = File.ReadAllText(Path.Combine(host.DataFolder, Assert.Single(host.KeptCopies())));
        Assert.Contains("\"diamonds\": 240", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("1987654321", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("1987654321", host.SaveText(), StringComparison.Ordinal);
    }
}
