using System.Text.Json;
using System.Text.RegularExpressions;
using Fernhollow;
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor;

/// <summary>
/// The addresses the game sends the player to: the store page, the privacy policy and the
/// support mail, read from content/settings/links.json; a links.json in the data folder may
/// replace any of them. A value that is missing or not a proper address is logged and left
/// empty, and nothing is opened for it.
/// </summary>
public sealed partial class OutboundLinks
{
    public const string FileName = "settings/links.json";
    public const string OverrideFileName = "links.json";
    private const string Tag = "[OutboundLinks] ";

    public OutboundLinks(string storePageUrl, string privacyPolicyUrl, string supportMailAddress)
    {
        StorePageUrl = storePageUrl;
        PrivacyPolicyUrl = privacyPolicyUrl;
        SupportMailAddress = supportMailAddress;
    }

    public string StorePageUrl { get; }
    public string PrivacyPolicyUrl { get; }
    public string SupportMailAddress { get; }

    public static OutboundLinks Load() => Load(ContentFolder.Root, World.HasCurrent ? World.Current.Files.Root : null);

    public static OutboundLinks Load(string contentFolder, string? dataFolder = null)
    {
        if (Fernhollow.ContentJson.ReadObject(contentFolder, FileName, Tag) is not { } root)
        {
            return new OutboundLinks(string.Empty, string.Empty, string.Empty);
        }

        // the player's or the operator's own addresses, each one (unless null) replacing the shipped value
        var own = dataFolder is not null && File.Exists(Path.Combine(dataFolder, OverrideFileName))
            ? Fernhollow.ContentJson.ReadObject(dataFolder, OverrideFileName, Tag)
            : null;
        return new OutboundLinks(
            Read(root, own, "storePageUrl", IsWebAddress, "a web address (http or https)"),
            Read(root, own, "privacyPolicyUrl", IsWebAddress, "a web address (http or https)"),
            Read(root, own, "supportMailAddress", IsMailAddress, "a plain mail address such as support@example.com"));
    }

    /// <summary>
    /// Opens an address with the system's opener; an address that was never set is only logged.
    /// When no program takes it, "link_unopened" tells the player so, with <paramref name="shown"/>
    /// (the address as a player uses it by hand; the address itself by default) on the screen and
    /// on the clipboard.
    /// </summary>
    public static void Open(string url, string what, string? shown = null)
    {
        if (url.Length == 0)
        {
            Log.Warning($"{Tag}There is no {what} address to open");
            return;
        }

        var world = World.Current;
        var isMail = url.StartsWith(Uri.UriSchemeMailto + ":", StringComparison.OrdinalIgnoreCase);
        world.UrlOpener.Open(url, opened =>
        {
            if (!opened)
            {
                world.Post(() => TellUnopened(world, shown ?? url, isMail));
            }
        });
    }

    private static void TellUnopened(World world, string shown, bool isMail)
    {
        world.Clipboard.SetText(shown);
        GameController.Instance?.ShowPopup(PopupIds.LinkUnopened, [shown, isMail]);
    }

    private static string Read(JsonElement root, JsonElement? own, string field, Func<string, bool> isValid, string expected)
    {
        var chosen = own is { } o && o.TryGetProperty(field, out var replacement) && replacement.ValueKind != JsonValueKind.Null ? o : root;
        var value = Fernhollow.ContentJson.String(chosen, field);
        if (value is not null && isValid(value))
        {
            return value;
        }

        Log.Error($"{Tag}\"{field}\" in '{FileName}' must be {expected}; it is left empty");
        return string.Empty;
    }

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    // no query or blanks of its own: the mail's subject and body are added after it
    private static bool IsMailAddress(string value) => MailPattern().IsMatch(value);

    [GeneratedRegex(@"^[A-Za-z0-9._%+-]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)+$")]
    private static partial Regex MailPattern();
}
