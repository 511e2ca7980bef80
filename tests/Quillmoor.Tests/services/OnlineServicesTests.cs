/*
 * Checks how OnlineServices chooses between a given server, the game's own embedded one and
 * playing offline, and what follows from that choice: the providers, the log line and the privacy
 * link. The tests build a headless host with start options, create the component with a setting
 * and, where an embedded server is possible, a factory for it, then read its properties.
 */
using Platform.Hosting;
using Platform.Sdk.Backend;
using Platform.Sdk.Social;
using Platform.UI;
using Quillmoor.Embedded;

namespace Quillmoor.Tests.Services;

public class OnlineServicesTests
{
    /// <summary>
    /// The rows fix the order of precedence: the offline option beats everything, the server option
    /// beats the setting, and the setting beats the embedded server, which is used only when
    /// nothing else is given. Addresses are shown with a slash added at the end.
    /// </summary>
    [Theory]
    [InlineData(null, null, "", OnlineMode.EMBEDDED, "Online: the game's own server")]
    [InlineData("http://10.1.2.3:5080", null, "", OnlineMode.SERVER, "Online: the game server at http://10.1.2.3:5080/")]
    [InlineData(null, null, "https://scores.example.org/game", OnlineMode.SERVER, "Online: the game server at https://scores.example.org/game/")]
    [InlineData("http://10.1.2.3:5080", null, "https://scores.example.org", OnlineMode.SERVER, "Online: the game server at http://10.1.2.3:5080/")]
    [InlineData(null, "true", "https://scores.example.org", OnlineMode.OFFLINE, "Online: off (--offline)")]
    [InlineData("http://10.1.2.3:5080", "true", "", OnlineMode.OFFLINE, "Online: off (--offline)")]
    public void TheOptionsAndTheSettingPickWhereTheGameIsOnlineAndOneLineSaysSo(string? server, string? offline, string setting, OnlineMode mode, string line)
    {
        var options = new Dictionary<string, string>();
        if (server is not null)
        {
            options[OnlineServices.ServerOption] = server;
        }

        if (offline is not null)
        {
            options[OnlineServices.OfflineOption] = offline;
        }

        using var host = new HeadlessHost(options: options);
        var made = new List<string>();
        var root = new Element("Online");
        // The factory notes the folder it is given, so the test can tell whether an embedded
        // server was made and where it would keep its data.
        var online = root.AddComponent(new OnlineServices(host.World, setting, folder =>
        {
            made.Add(folder);
            return new EmbeddedGameBackend(folder);
        }));
        root.SetParent(host.Root);

        Assert.Equal(mode, online.Mode);
        // The list must hold the data folder exactly once in embedded mode and be empty otherwise,
        // so no embedded server is created beside a remote one or when offline.
        Assert.Equal(mode == OnlineMode.EMBEDDED ? [host.DataFolder] : [], made);
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains("[OnlineServices] Online: ", StringComparison.Ordinal));
        Assert.True(host.LogLines.Contains(line), string.Join('\n', host.LogLines.Lines.Select(l => l.Message)));
        Assert.Equal(mode == OnlineMode.OFFLINE, online.Backend is OfflineBackendProvider);
        Assert.Equal(mode == OnlineMode.OFFLINE, online.Social is LocalSocialProvider);
        // Ends the component and what it holds while the host and its data folder still exist; the
        // host is disposed only when the method returns.
        root.Destroy();
    }

    [Theory]
    [InlineData(null, "", OnlineMode.OFFLINE, "Online: off (no game server is set, and this build has none of its own)")]
    [InlineData("http://10.1.2.3:5080", "", OnlineMode.SERVER, "Online: the game server at http://10.1.2.3:5080/")]
    [InlineData(null, "https://scores.example.org", OnlineMode.SERVER, "Online: the game server at https://scores.example.org/")]
    public void AHostWithoutAServerOfItsOwnPlaysOfflineUnlessAServerIsSet(string? server, string setting, OnlineMode mode, string line)
    {
        using var host = new HeadlessHost(options: server is null ? null : new Dictionary<string, string> { [OnlineServices.ServerOption] = server });
        var root = new Element("Online");
        // No factory is passed, which is how a host says that it has no server of its own. With no
        // address either, the result is offline play and not an error.
        var online = root.AddComponent(new OnlineServices(host.World, setting));
        root.SetParent(host.Root);

        Assert.Equal(mode, online.Mode);
        Assert.True(host.LogLines.Contains(line), string.Join('\n', host.LogLines.Lines.Select(l => l.Message)));
        Assert.Equal(mode == OnlineMode.OFFLINE, online.Backend is OfflineBackendProvider);
        // No database file may be left behind in any of the three cases, since none of them runs
        // an embedded server.
        Assert.False(File.Exists(Path.Combine(host.DataFolder, "backend.db")));
        root.Destroy();
    }

    /// <summary>
    /// The page is looked for below the address as given, so a path such as /game is kept and not
    /// replaced by /privacy.
    /// </summary>
    [Theory]
    [InlineData("http://10.1.2.3:5080", "http://10.1.2.3:5080/privacy")]
    [InlineData("https://scores.example.org/game", "https://scores.example.org/game/privacy")]
    public void ThePrivacyLinkIsTheConnectedServersPage(string server, string privacy)
    {
        using var host = new HeadlessHost(options: new Dictionary<string, string> { [OnlineServices.ServerOption] = server });

        // The link is ready as soon as the constructor returns; the component is not attached to
        // an element here.
        Assert.Equal(privacy, new OnlineServices(host.World, string.Empty).PrivacyPolicyUrl);
    }

    [Fact]
    public void WithoutAServerThePrivacyLinkIsTheShippedPolicy()
    {
        using var host = new HeadlessHost(options: new Dictionary<string, string> { [OnlineServices.OfflineOption] = "true" });

        // Parsing the link as a Uri gives the local path in the form the file system expects, and
        // fails if the link is not an absolute address.
        var file = new Uri(new OnlineServices(host.World, string.Empty).PrivacyPolicyUrl);

        Assert.True(file.IsFile);
        // Reading the file proves that the policy really is delivered with the build and that the
        // link does not merely look right.
        Assert.StartsWith("# Quillmoor privacy policy", File.ReadAllText(file.LocalPath), StringComparison.Ordinal);
    }
}
