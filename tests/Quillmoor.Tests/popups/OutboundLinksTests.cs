/*
 * Checks how the store page, privacy policy and support mail addresses are read from JSON, and
 * which URLs count as openable. Several tests write a links file into a temporary folder, load it
 * with OutboundLinks.Load and compare the three properties, then look through the captured log for
 * errors. The capture starts in the constructor, before anything is loaded, and ends in Dispose
 * together with the folder. The test runner builds a new instance for each case, so cases share
 * neither folder nor log.
 */
using Platform.Device;

namespace Quillmoor.Tests.Popups;

public class OutboundLinksTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-links-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly LogCapture capture;

    public OutboundLinksTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        capture = Log.Capture(log);
    }

    public void Dispose()
    {
        capture.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TheShippedAddressesAreOpenable()
    {
        var links = OutboundLinks.Load();

        Assert.True(SystemUrlOpener.IsOpenable(links.StorePageUrl), links.StorePageUrl);
        Assert.True(SystemUrlOpener.IsOpenable(links.PrivacyPolicyUrl), links.PrivacyPolicyUrl);
        // The address is kept bare, so the scheme is added here to make a URL that IsOpenable can
        // judge.
        Assert.True(SystemUrlOpener.IsOpenable("mailto:" + links.SupportMailAddress), links.SupportMailAddress);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Each row gives an override file, then the store and support addresses expected from it. A
    /// missing or null field keeps the shipped value, and so does a file that is cut short or is
    /// not an object. A field holding a wrong value, such as 7 or "not an address", comes out empty
    /// and does not fall back.
    /// </summary>
    [Theory]
    [InlineData("{\"storePageUrl\": \"https://store.example.org/quillmoor\"}", "https://store.example.org/quillmoor", "support@quillmoor.example")]
    [InlineData("{\"supportMailAddress\": \"help@example.org\"}", "https://quillmoor.example/store", "help@example.org")]
    [InlineData("{\"supportMailAddress\": \"not an address\"}", "https://quillmoor.example/store", "")]
    [InlineData("[1, 2]", "https://quillmoor.example/store", "support@quillmoor.example")]
    [InlineData("{\"storePageUrl\": null, \"supportMailAddress\": 7}", "https://quillmoor.example/store", "")]
    [InlineData("{\"storePageUrl\": ", "https://quillmoor.example/store", "support@quillmoor.example")]
    public void TheDataFoldersLinksReplaceTheShippedOnesOneByOne(string own, string store, string support)
    {
        Write("{\"storePageUrl\": \"https://quillmoor.example/store\", \"privacyPolicyUrl\": \"https://quillmoor.example/privacy\", \"supportMailAddress\": \"support@quillmoor.example\"}");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, OutboundLinks.OverrideFileName), own);

        var links = OutboundLinks.Load(folder, data);

        Assert.Equal((store, support, "https://quillmoor.example/privacy"), (links.StorePageUrl, links.SupportMailAddress, links.PrivacyPolicyUrl));
    }

    [Theory]
    [InlineData("ftp://quillmoor.example/store")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file:///bin/sh")]
    public void OnlyWebMailAndTheProgramsOwnDocumentsAreOpenable(string url) => Assert.False(SystemUrlOpener.IsOpenable(url));

    /// <summary>
    /// The policy's path under the program's own folder becomes an absolute file URL, which must
    /// pass although the file URLs in the rows above are refused.
    /// </summary>
    [Fact]
    public void TheShippedPrivacyPolicyIsOpenable() =>
        Assert.True(SystemUrlOpener.IsOpenable(new Uri(Path.Combine(AppContext.BaseDirectory, OnlineServices.PrivacyFile)).AbsoluteUri));

    [Theory]
    [InlineData("storePageUrl", "\"ftp://quillmoor.example/store\"")]
    [InlineData("storePageUrl", "\"quillmoor.example/store\"")]
    [InlineData("privacyPolicyUrl", "\"javascript:alert(1)\"")]
    [InlineData("privacyPolicyUrl", "42")]
    [InlineData("supportMailAddress", "\"support@quillmoor.example?cc=someone@else.example\"")]
    [InlineData("supportMailAddress", "\"support team@quillmoor.example\"")]
    [InlineData("supportMailAddress", "\"mailto:support@quillmoor.example\"")]
    public void ABadAddressIsLoggedAndLeftEmptyWhileTheOthersStay(string field, string value)
    {
        var values = new Dictionary<string, string>
        {
            ["storePageUrl"] = "\"https://quillmoor.example/store\"",
            ["privacyPolicyUrl"] = "\"https://quillmoor.example/privacy\"",
            ["supportMailAddress"] = "\"support@quillmoor.example\"",
        };
        values[field] = value;
        // The values are raw JSON fragments, strings carrying their own quotes, so 42 reaches the
        // file as a number and not as text.
        Write("{" + string.Join(",", values.Select(v => $"\"{v.Key}\": {v.Value}")) + "}");

        var links = OutboundLinks.Load(folder);

        var read = new Dictionary<string, string>
        {
            ["storePageUrl"] = links.StorePageUrl,
            ["privacyPolicyUrl"] = links.PrivacyPolicyUrl,
            ["supportMailAddress"] = links.SupportMailAddress,
        };
        Assert.Equal(string.Empty, read[field]);
        Assert.All(read.Where(r => r.Key != field), r => Assert.NotEqual(string.Empty, r.Value));
        Assert.Contains(Errors(), e => e.Contains(field, StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the shipped file itself is broken, so there is nothing to fall back on, unlike a broken
    /// override, which leaves the shipped addresses in place.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void ABrokenFileLeavesEveryAddressEmpty(string text)
    {
        Write(text);

        var links = OutboundLinks.Load(folder);

        Assert.Equal((string.Empty, string.Empty, string.Empty), (links.StorePageUrl, links.PrivacyPolicyUrl, links.SupportMailAddress));
        Assert.NotEmpty(Errors());
    }

    /// <summary>
    /// WriteAllText creates no directories, so the constructor has to make them first.
    /// </summary>
    private void Write(string text) => File.WriteAllText(Path.Combine(folder, OutboundLinks.FileName), text);

    private List<string> Errors() => log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
}
