using System.Text.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Ads;
using Platform.Storage;

namespace Quillmoor;

/// <summary>
/// The outside services' keys and ids, and the interstitial frequency cap. They come with the
/// content (content/settings/services.json) and a file of the same name in the data folder may
/// replace any of them; a value that is missing or malformed keeps the content's value (for the
/// cap, its default).
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    private static readonly (string Key, Func<string, bool> IsValid, string Expected)[] Rules =
    [
        ("advertisingAppKey", IsAppKey, "48 hexadecimal characters"),
        ("backendTitleId", IsToken, "a text without blanks"),
        ("accountMailDomain", IsDomainName, "a domain name such as example.com"),
        ("socialAppId", IsToken, "a text without blanks"),
        ("attributionDevKey", IsToken, "a text without blanks"),
        ("appleAppId", IsToken, "a text without blanks"),
        ("backendUrl", IsWebAddress, "an http or https address such as https://scores.example.com"),
    ];

    public const float LongestCapSeconds = 3600f;

    // settings that may stay empty: without a game server address the game embeds its own
    private static readonly string[] Optional = ["backendUrl"];

    // seconds of game time; a player's first two minutes are free of interstitials, and so are
    // the 90 s after one and the half minute after any other full-screen popup or video
    private static readonly (string Key, float Default)[] CapRules =
    [
        ("interstitialSessionStartSeconds", 120f),
        ("interstitialIntervalSeconds", 90f),
        ("interstitialAfterFullScreenSeconds", 30f),
    ];

    private readonly Dictionary<string, string> values;
    private readonly Dictionary<string, float> seconds;

    private ServiceSettings(Dictionary<string, string> values, Dictionary<string, float> seconds)
    {
        this.values = values;
        this.seconds = seconds;
    }

    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "content", "settings", FileName);

    /// <summary>The advertising app key, given to the consent request and to the ad SDK.</summary>
    public string AdvertisingAppKey => values["advertisingAppKey"];

    public string BackendTitleId => values["backendTitleId"];

    /// <summary>The domain of the mail address that guest accounts are registered with.</summary>
    public string AccountMailDomain => values["accountMailDomain"];

    public string SocialAppId => values["socialAppId"];

    public string AttributionDevKey => values["attributionDevKey"];

    /// <summary>The app's id in the iOS app store, which the attribution SDK asks for.</summary>
    public string AppleAppId => values["appleAppId"];

    /// <summary>How often the ad provider lets an interstitial show.</summary>
    public InterstitialCap InterstitialCap => new(
        seconds["interstitialSessionStartSeconds"],
        seconds["interstitialIntervalSeconds"],
        seconds["interstitialAfterFullScreenSeconds"]);

    /// <summary>
    /// The interstitial cap with the makers' configuration over these settings: each of the three
    /// keys that <paramref name="fetched"/> has (as text) replaces this file's value when it is a
    /// number of seconds in the same range as the file's; a bad one is told of and ignored.
    /// </summary>
    public InterstitialCap InterstitialCapWith(Func<string, string?> fetched)
    {
        ArgumentNullException.ThrowIfNull(fetched);
        var merged = new Dictionary<string, float>(seconds);
        foreach (var (key, _) in CapRules)
        {
            if (fetched(key) is not { } text)
            {
                continue;
            }

            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
                && IsCapSeconds(value))
            {
                merged[key] = (float)value;
            }
            else
            {
                Log.Warning($"[ServiceSettings] '{key}' in the makers' configuration must be a number of seconds from 0 to {LongestCapSeconds:0}; it is ignored");
            }
        }

        return new(merged["interstitialSessionStartSeconds"], merged["interstitialIntervalSeconds"], merged["interstitialAfterFullScreenSeconds"]);
    }

    /// <summary>The game server to talk to over HTTP, or empty to embed one in the game.</summary>
    public string BackendUrl => values["backendUrl"];

    /// <summary>
    /// The settings of the running world: the content's file, then the data folder's, read once
    /// per world (every service asks for them while the game starts; a bad file is told of once).
    /// </summary>
    public static ServiceSettings Load() => World.Current.State(world => Load(ContentPath, world.Files));

    internal static ServiceSettings Load(string contentPath, FileStore data)
    {
        var values = new Dictionary<string, string>();
        foreach (var rule in Rules)
        {
            values[rule.Key] = string.Empty;
        }

        var seconds = CapRules.ToDictionary(r => r.Key, r => r.Default);
        Merge(values, seconds, ReadContent(contentPath), "content/settings/" + FileName);
        if (data.Exists(FileName))
        {
            Merge(values, seconds, ReadOverride(data), "the data folder's " + FileName);
        }

        foreach (var rule in Rules)
        {
            if (values[rule.Key].Length == 0 && !Optional.Contains(rule.Key))
            {
                Log.Error($"[ServiceSettings] no valid '{rule.Key}' is set; the service that needs it will not work");
            }
        }

        return new ServiceSettings(values, seconds);
    }

    private static JsonElement? ReadContent(string path)
    {
        try
        {
            return Parse(BoundedFile.ReadAllText(path), "content/settings/" + FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ServiceSettings] content/settings/{FileName} cannot be read: {e.Message}");
            return null;
        }
    }

    private static JsonElement? ReadOverride(FileStore data)
    {
        try
        {
            return Parse(data.ReadText(FileName), "the data folder's " + FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ServiceSettings] the data folder's {FileName} cannot be read ({e.Message}); it is ignored");
            return null;
        }
    }

    private static JsonElement? Parse(string text, string source)
    {
        try
        {
            if (JsonValues.Parse(text) is { ValueKind: JsonValueKind.Object } o)
            {
                return o;
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"[ServiceSettings] {source} is not valid JSON ({JsonValues.Problem(e)}); it is ignored");
            return null;
        }

        Log.Warning($"[ServiceSettings] {source} is not a JSON object; it is ignored");
        return null;
    }

    private static void Merge(Dictionary<string, string> values, Dictionary<string, float> seconds, JsonElement? file, string source)
    {
        if (file is null)
        {
            return;
        }

        foreach (var property in file.Value.EnumerateObject())
        {
            if (seconds.ContainsKey(property.Name))
            {
                MergeSeconds(seconds, property, source);
                continue;
            }

            var rule = Array.Find(Rules, r => r.Key == property.Name);
            if (rule.Key is null)
            {
                Log.Warning($"[ServiceSettings] {source} has the unknown setting '{property.Name}'; it is ignored");
                continue;
            }

            if (JsonValues.String(property.Value) is { } value && rule.IsValid(value))
            {
                values[rule.Key] = value;
            }
            else
            {
                Log.Warning($"[ServiceSettings] '{rule.Key}' in {source} must be {rule.Expected}; it is ignored");
            }
        }
    }

    private static void MergeSeconds(Dictionary<string, float> seconds, JsonProperty property, string source)
    {
        if (property.Value.ValueKind == JsonValueKind.Number
            && property.Value.TryGetDouble(out var value) && IsCapSeconds(value))
        {
            seconds[property.Name] = (float)value;
        }
        else
        {
            Log.Warning($"[ServiceSettings] '{property.Name}' in {source} must be a number of seconds from 0 to {LongestCapSeconds:0}; it is ignored");
        }
    }

    private static bool IsCapSeconds(double value) => value is >= 0d and <= LongestCapSeconds;

    /// <summary>An absolute http or https address with no user name or password in it.</summary>
    public static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.UserInfo.Length == 0;

    private static bool IsToken(string value) => value.Length > 0 && !value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    // plain loops rather than regular expressions: the settings are read at every start, and the
    // regular-expression library would be loaded for them alone

    /// <summary>48 hexadecimal digits.</summary>
    internal static bool IsAppKey(string value)
    {
        if (value.Length != 48)
        {
            return false;
        }

        foreach (var c in value)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A domain name of two labels or more, 253 characters at most: each label of letters, digits
    /// and hyphens, 63 characters at most, beginning and ending with a letter or a digit.
    /// </summary>
    internal static bool IsDomainName(string value)
    {
        if (value.Length is 0 or > 253)
        {
            return false;
        }

        var labels = 0;
        for (var start = 0; ; labels++)
        {
            var dot = value.IndexOf('.', start);
            var end = dot < 0 ? value.Length : dot;
            if (!IsLabel(value.AsSpan(start, end - start)))
            {
                return false;
            }

            if (dot < 0)
            {
                return labels >= 1;
            }

            start = dot + 1;
        }
    }

    private static bool IsLabel(ReadOnlySpan<char> label)
    {
        if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-')
        {
            return false;
        }

        foreach (var c in label)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
