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

        var settings = ServiceSettings.Load(ServiceSettings.ContentPath, new FileStore(folder.Path));

        Assert.Empty(log.Lines);
        Assert.Matches("^[0-9a-f]{48}$", settings.AdvertisingAppKey);
        Assert.All(
            new[] { settings.BackendTitleId, settings.AccountMailDomain, settings.SocialAppId, settings.AttributionDevKey, settings.AppleAppId },
            value => Assert.False(string.IsNullOrWhiteSpace(value)));
    }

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
        Assert.Equal(warning is null ? [] : ["[ServiceSettings] " + warning], log.Messages);
    }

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
        data.WriteText(ServiceSettings.FileName, "{\"backendTitleId\": \"A1B");

        var settings = ServiceSettings.Load(ServiceSettings.ContentPath, data);

        Assert.Equal("LOCAL", settings.BackendTitleId);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("[ServiceSettings] the data folder's services.json is not valid JSON", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingContentFileLeavesEverySettingEmptyAndSaysSo()
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();

        var settings = ServiceSettings.Load(Path.Combine(folder.Path, "missing.json"), new FileStore(folder.Path));

        Assert.Equal(string.Empty, settings.BackendTitleId);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[ServiceSettings] content/settings/services.json cannot be read", StringComparison.Ordinal));
        Assert.Equal(6, log.Lines.Count(l => l.Message.StartsWith("[ServiceSettings] no valid", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBackendRegistersWithTheOverriddenMailDomain()
    {
        using var rig = new ServiceRig();
        rig.Host.World.Files.WriteText(ServiceSettings.FileName, "{\"accountMailDomain\":\"guests.example.com\",\"backendTitleId\":\"A1B2C\"}");
        var backend = rig.Services.AddComponent<PlayFabManager>();
        var sdk = new ScriptedBackend(rig.Host.World);
        backend.Provider = sdk;

        backend.Init(false, "Guest1234567890", "1987654321", false);

        Assert.Equal("Guest1234567890@guests.example.com", sdk.Calls[0].Args[2]);
        Assert.Equal("A1B2C", sdk.TitleId);
    }
}
