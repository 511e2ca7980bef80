/*
 * Turns the settings text into a complete GameSettings whatever JSON the text holds. Read parses
 * the top-level object, warns about names it does not know, then fills each setting through the
 * helper for its kind of value. A helper returns the file's value when it passes its checks and
 * the fallback otherwise, reporting an absent member through Missing as a warning and an unusable
 * one through Wrong as an error. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Reads the settings file. Each setting that is missing or out of bounds falls back to its
/// default on its own, with a line in the log, so one typo never takes the others with it.
/// </summary>
public static class GameSettingsReader
{
    private const string AppVersion = "appVersion";
    private const string Hammer = "diamondsCostPerHammer";
    private const string Swap = "diamondsCostPerSwap";
    private const string ReturnBlock = "diamondsCostPerReturnBlock";
    private const string Timeout = "startupTaskTimeoutSeconds";

    /// <summary>
    /// A new setting's name must be added here as well, or Read logs it as ignored even while using
    /// it.
    /// </summary>
    private static readonly string[] Known = [AppVersion, Hammer, Swap, ReturnBlock, Timeout];

    public static GameSettings Read(string text, string source = GameContent.GameSettingsFileName)
    {
        var defaults = GameSettings.Defaults;
        // Parse has already logged why the text was refused, so the line below adds only the
        // consequence. Null text is not covered by the fallback: Parse throws on it.
        if (ContentObject.Parse(text, source) is not { } root)
        {
            Log.Error(ContentJson.Tag + source + ": every setting uses its default");
            return defaults;
        }

        foreach (var member in root.EnumerateObject())
        {
            // The comparison is exact, including case, so "appversion" is reported as unknown.
            if (Array.IndexOf(Known, member.Name) < 0)
            {
                Log.Warning(ContentJson.Tag + source + ": unknown setting \"" + member.Name + "\" is ignored");
            }
        }

        // The three prices are all ints passed by position, so swapping two of them would still
        // compile and charge the wrong price.
        return new GameSettings(
            ReadPrice(root, Hammer, 1, defaults.DiamondsCostPerHammer, source),
            ReadPrice(root, Swap, 1, defaults.DiamondsCostPerSwap, source),
            ReadPrice(root, ReturnBlock, GameSettings.MinReturnBlockCost, defaults.DiamondsCostPerReturnBlock, source),
            ReadVersion(root, defaults.AppVersion, source),
            ReadSeconds(root, Timeout, defaults.StartupTaskTimeoutSeconds, source));
    }

    private static int ReadPrice(JsonElement root, string name, int min, int fallback, string source)
    {
        var token = JsonValues.Member(root, name);
        if (token is null)
        {
            Missing(name, fallback.ToString(CultureInfo.InvariantCulture), source);
            return fallback;
        }

        // A price under the minimum is replaced by the fallback, not raised to the minimum: a
        // return price of 11 gives 60, not 12.
        if (JsonValues.TryGetInt(token, out var value) && value >= min)
        {
            return value;
        }

        Wrong(name, token, "a whole number of diamonds from " + min.ToString(CultureInfo.InvariantCulture) + " up", fallback.ToString(CultureInfo.InvariantCulture), source);
        return fallback;
    }

    private static string ReadVersion(JsonElement root, string fallback, string source)
    {
        var token = JsonValues.Member(root, AppVersion);
        if (token is null)
        {
            Missing(AppVersion, fallback, source);
            return fallback;
        }

        // A blank text counts as wrong, and outer spaces are dropped, so " 1.2 " becomes "1.2".
        if (JsonValues.String(token) is { } version && !string.IsNullOrWhiteSpace(version))
        {
            return version.Trim();
        }

        Wrong(AppVersion, token, "a version text such as \"1.0.0\"", fallback, source);
        return fallback;
    }

    private static float ReadSeconds(JsonElement root, string name, float fallback, string source)
    {
        var token = JsonValues.Member(root, name);
        var shown = fallback.ToString(CultureInfo.InvariantCulture);
        if (token is null)
        {
            Missing(name, shown, source);
            return fallback;
        }

        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        // The upper bound keeps the cast from turning a value such as 1e300 into infinity.
        if (token.Value.ValueKind == JsonValueKind.Number && token.Value.TryGetDouble(out var seconds)
            && double.IsFinite(seconds) && seconds > 0 && seconds <= float.MaxValue)
        {
            return (float)seconds;
        }

        Wrong(name, token, "a number of seconds above 0", shown, source);
        return fallback;
    }

    private static void Missing(string name, string fallback, string source) =>
        Log.Warning(ContentJson.Tag + source + " has no \"" + name + "\"; using " + fallback);

    private static void Wrong(string name, JsonElement? token, string expected, string fallback, string source) =>
        Log.Error(ContentJson.Tag + source + ": \"" + name + "\" is " + JsonValues.Describe(token) + " but must be " + expected + "; using " + fallback);
}
