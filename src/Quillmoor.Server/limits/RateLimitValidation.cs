using System.Globalization;
using Microsoft.Extensions.Options;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Limits;

/// <summary>
/// Checks the rate limits at start: each is a whole number of at least 1 (requests a minute, requests or bytes a day). A
/// limit of 0 or less would refuse every call, so it is a mistake told by the setting's name,
/// never a value quietly put right.
/// </summary>
internal sealed class RateLimitValidation : IValidateOptions<RateLimitSettings>
{
    private static readonly string[] Keys =
    [
        Key(nameof(RateLimitSettings.SignInPerMinute)),
        Key(nameof(RateLimitSettings.SubmitsPerMinute)),
        Key(nameof(RateLimitSettings.WritesPerMinute)),
        Key(nameof(RateLimitSettings.PicturesPerMinute)),
        Key(nameof(RateLimitSettings.WritesPerDay)),
        Key(nameof(RateLimitSettings.WriteBytesPerDay)),
    ];

    private readonly SettingNames names;

    public RateLimitValidation(SettingNames names)
    {
        this.names = names;
    }

    /// <summary>
    /// Runs before the binding, which on text that is not a number would fail with the
    /// framework's own message and no word of where the text came from.
    /// </summary>
    public static void RequireWholeNumbers(SettingNames names)
    {
        foreach (var key in Keys)
        {
            if (names.ValueOf(key) is { } text && !int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _))
            {
                throw new OptionsValidationException(Microsoft.Extensions.Options.Options.DefaultName, typeof(RateLimitSettings), [$"{names.Of(key)}: '{text}' is not a whole number of {Unit(key, plural: true)}"]);
            }
        }
    }

    public ValidateOptionsResult Validate(string? name, RateLimitSettings options)
    {
        int[] values = [options.SignInPerMinute, options.SubmitsPerMinute, options.WritesPerMinute, options.PicturesPerMinute, options.WritesPerDay, options.WriteBytesPerDay];
        foreach (var (key, value) in Keys.Zip(values))
        {
            if (value < 1)
            {
                return ValidateOptionsResult.Fail($"{names.Of(key)}: must be at least 1 {Unit(key, plural: false)}, not {value.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        return ValidateOptionsResult.Success;
    }

    private static string Unit(string key, bool plural)
    {
        var what = key.EndsWith("BytesPerDay", StringComparison.Ordinal) ? "byte" : "request";
        return (plural ? what + "s" : what) + (key.EndsWith("PerMinute", StringComparison.Ordinal) ? " a minute" : " a day");
    }

    private static string Key(string property) => RateLimitSettings.Section + ":" + property;
}
