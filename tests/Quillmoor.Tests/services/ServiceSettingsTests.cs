/*
 * Checks how the service settings are read: first from the game's content file, then with single
 * values replaced by services.json in the data folder. Most tests write such a file into a
 * temporary folder, call ServiceSettings.Load and compare both the values and the log, since a bad
 * value must be reported and leave the content's value in place. One test follows the overridden
 * values through PlayFabManager to the scripted backend. The last ones hold the checks for domain
 * names and app keys against regular expressions kept here as a reference.
 */
using Platform.Device;
using Platform.Storage;

namespace Quillmoor.Tests.Services;

public class ServiceSettingsTests
{
    [Fact]
    public void TheContentHoldsAValidPlaceholderForEverySetting()
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();

        // The data folder is empty, so these values come from the content file alone, and the log
        // must stay empty.
        var settings = ServiceSettings.Load(ServiceSettings.ContentPath, new FileStore(folder.Path));

        Assert.Empty(log.Lines);
        Assert.Matches("^[0-9a-f]{48}$", settings.AdvertisingAppKey);
        Assert.All(
            new[] { settings.BackendTitleId, settings.AccountMailDomain, settings.SocialAppId, settings.AttributionDevKey, settings.AppleAppId },
            value => Assert.False(string.IsNullOrWhiteSpace(value)));
    }

    /// <summary>
    /// "LOCAL" and "players.quillmoor.invalid" are the content's values. They stay for each setting
    /// the file does not name or gives badly; a root that is not an object, such as the array,
    /// drops the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"backendTitleId\":\"A1B2C\"}", "A1B2C", "players.quillmoor.invalid", null)]
    [InlineData("{\"accountMailDomain\":\"guests.example.com\"}", "LOCAL", "guests.example.com", null)]
    [InlineData("{\"accountMailDomain\":\"x@evil.example\"}", "LOCAL", "players.quillmoor.invalid", "'accountMailDomain' in the data folder's services.json must be a domain name such as example.com; it is ignored")]
    [InlineData("{\"backendTitleId\":42}", "LOCAL", "players.quillmoor.invalid", "'backendTitleId' in the data folder's services.json must be a text without blanks; it is ignored")]
    [InlineData("{\"backendTitleId\":\"has blank\"}", "LOCAL", "players.quillmoor.invalid", "'backendTitleId' in the data folder's services.json must be a text without blanks; it is ignored")]
    [InlineData("{\"surprise\":\"1\"}", "LOCAL", "players.quillmoor.invalid", "the data folder's services.json has the unknown setting 'surprise'; it is ignored")]
    [InlineData("[\"A1B2C\"]", "LOCAL", "players.quillmoor.invalid", "the data folder's services.json is not a JSON object; it is ignored")]
    public void TheDataFolderCanReplaceSettingsOneByOne(string file, string titleId, string mailDomain, string? warning)
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();
        var data = new FileStore(folder.Path);
        data.WriteText(ServiceSettings.FileName, file);

        var settings = ServiceSettings.Load(ServiceSettings.ContentPath, data);

        Assert.Equal((titleId, mailDomain), (settings.BackendTitleId, settings.AccountMailDomain));
        // The full list is compared, so a valid override must log nothing and a bad one exactly
        // one message.
        Assert.Equal(warning is null ? [] : ["[ServiceSettings] " + warning], log.Messages);
    }

    /// <summary>
    /// Mixed case is accepted and kept as written. A key of 16 characters, or one of the right
    /// length with "zz" in it, falls back to the content's key.
    /// </summary>
    [Theory]
    [InlineData("{\"advertisingAppKey\":\"0123456789abcdef0123456789abcdef0123456789ABCDEF\"}", "0123456789abcdef0123456789abcdef0123456789ABCDEF")]
    [InlineData("{\"advertisingAppKey\":\"0123456789abcdef\"}", "000000000000000000000000000000000000000000000000")]
    [InlineData("{\"advertisingAppKey\":\"zz23456789abcdef0123456789abcdef0123456789abcdef\"}", "000000000000000000000000000000000000000000000000")]
    public void TheAdvertisingKeyMustBe48HexadecimalCharacters(string file, string key)
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();
        var data = new FileStore(folder.Path);
        data.WriteText(ServiceSettings.FileName, file);

        Assert.Equal(key, ServiceSettings.Load(ServiceSettings.ContentPath, data).AdvertisingAppKey);
    }

    [Fact]
    public void ABrokenOverrideFileIsNamedInTheLogAndChangesNothing()
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();
        var data = new FileStore(folder.Path);
        // The text breaks off inside a string, so the file cannot be parsed and even its readable
        // start must not count.
        data.WriteText(ServiceSettings.FileName, "{\"backendTitleId\": \"A1B");

        var settings = ServiceSettings.Load(ServiceSettings.ContentPath, data);

        Assert.Equal("LOCAL", settings.BackendTitleId);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Only the beginning is compared, which leaves room for details after it.
        Assert.StartsWith("[ServiceSettings] the data folder's services.json is not valid JSON", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingContentFileLeavesEverySettingEmptyAndSaysSo()
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();

        // The path given does not exist, yet the error checked below names
        // content/settings/services.json, not the path that was passed.
        var settings = ServiceSettings.Load(Path.Combine(folder.Path, "missing.json"), new FileStore(folder.Path));

        Assert.Equal(string.Empty, settings.BackendTitleId);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[ServiceSettings] content/settings/services.json cannot be read", StringComparison.Ordinal));
        // One line for each of the six settings: the advertising key and the five others listed in
        // the first test.
        Assert.Equal(6, log.Lines.Count(l => l.Message.StartsWith("[ServiceSettings] no valid", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBackendRegistersWithTheOverriddenMailDomain()
    {
        using var rig = new ServiceRig();
        // Written before the backend is added and initialised, so the file is there whenever the
        // settings are read.
        rig.Host.World.Files.WriteText(ServiceSettings.FileName, "{\"accountMailDomain\":\"guests.example.com\",\"backendTitleId\":\"A1B2C\"}");
        var backend = rig.Services.AddComponent<PlayFabManager>();
        var sdk = new ScriptedBackend(rig.Host.World);
        backend.Provider = sdk;

        backend.Init(false, "Guest1234567890", "1987654321", false);

        // Read without running a frame, as the scripted backend records a request at once. The
        // first call is the registration, whose arguments are name, password and mail address, so
        // index 2 is the address.
        Assert.Equal("Guest1234567890@guests.example.com", sdk.Calls[0].Args[2]);
        Assert.Equal("A1B2C", sdk.TitleId);
    }

    // the patterns the settings were checked with before, kept here as the oracle of the checks that replaced them
    private static readonly System.Text.RegularExpressions.Regex AppKeyPattern = new("^[0-9a-fA-F]{48}$");
    /// <summary>
    /// The lookahead limits the whole name to 253 characters. A label is one letter or digit,
    /// optionally followed by up to 61 characters and a closing letter or digit, so 1 to 63 in all
    /// with no hyphen at either end. The last group must occur at least once, which is why
    /// "localhost" fails.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex DomainPattern = new(@"^(?=.{1,253}$)[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$");

    /// <summary>
    /// The cases give no expected result; the pattern decides it. It accepts the first five and
    /// rejects the rest, from "localhost" on.
    /// </summary>
    [Theory]
    [InlineData("example.com")]
    [InlineData("a.b")]
    [InlineData("guests.example.co.uk")]
    [InlineData("x-1.y-2.z3")]
    [InlineData("EXAMPLE.COM")]
    [InlineData("localhost")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("example.")]
    [InlineData(".example.com")]
    [InlineData("exa..mple.com")]
    [InlineData("-example.com")]
    [InlineData("example-.com")]
    [InlineData("example.-com")]
    [InlineData("ex ample.com")]
    [InlineData("x@evil.example")]
    [InlineData("exämple.com")]
    [InlineData("example.com:80")]
    [InlineData("example_under.com")]
    public void TheDomainCheckAcceptsWhatTheOldPatternDid(string value) =>
        Assert.Equal(DomainPattern.IsMatch(value), ServiceSettings.IsDomainName(value));

    [Fact]
    public void TheDomainCheckHoldsTheLengthLimitsOfLabelsAndNames()
    {
        var label63 = new string('a', 63);
        // Three labels of 63, one of 61 and three dots make 189 + 61 + 3 = 253, the longest name
        // allowed. One more "b" gives a last label of 62, still valid, so only the total of 254
        // can reject it.
        var longest = string.Join('.', label63, label63, label63, new string('b', 61));
        string[] cases = [label63 + ".com", new string('a', 64) + ".com", longest, longest + "b", "a." + label63];
        Assert.Equal(253, longest.Length);
        foreach (var value in cases)
        {
            Assert.Equal(DomainPattern.IsMatch(value), ServiceSettings.IsDomainName(value));
        }

        // The loop only shows that check and pattern agree; these two lines pin down what they
        // agree on at the limit.
        Assert.True(ServiceSettings.IsDomainName(longest));
        Assert.False(ServiceSettings.IsDomainName(longest + "b"));
    }

    /// <summary>
    /// In order: 48 valid characters, 47, 49, 48 with a "g" at the end, none, and 48 starting with
    /// a full-width zero. The last is a Unicode digit but outside 0-9, so a check built on
    /// char.IsDigit would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdeg")]
    [InlineData("")]
    [InlineData("０123456789abcdef0123456789abcdef0123456789abcdef")]
    public void TheAppKeyCheckAcceptsWhatTheOldPatternDid(string value) =>
        Assert.Equal(AppKeyPattern.IsMatch(value), ServiceSettings.IsAppKey(value));

    /// <summary>
    /// Kept apart from the theories above because here check and pattern must disagree, which their
    /// comparison would report as a failure.
    /// </summary>
    [Fact]
    public void AValueEndingInALineBreakIsMalformedThoughTheOldPatternsLetItThrough()
    {
        // a regular expression's "$" also matches before a final line break: such a key or domain reached the services with the break in it
        const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef\n";
        Assert.Matches(AppKeyPattern, Key);
        Assert.False(ServiceSettings.IsAppKey(Key));
        Assert.Matches(DomainPattern, "example.com\n");
        Assert.False(ServiceSettings.IsDomainName("example.com\n"));
    }
}
