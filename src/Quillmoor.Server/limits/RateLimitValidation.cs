using System.Globalization;
using Microsoft.Extensions.Options;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Limits;

/// <summary>
/// Checks the rate limits at start: each is a whole number of at least 1 request a minute. A
/// limit of 0 or less would refuse every call, so it is a mistake told by the setting's name,
/// never a value quietly put right.
/// </summary>
internal sealed class RateLimitValidation : IValidateOptions<RateLimitSettings>
{
    private static readonly string[] Keys =
    [
        Key(nameof(RateLimitSettings.SignInPerMinute)),
        Key(nameof(RateLimitSettings.SubmitsPerMinute)),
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
                throw new OptionsValidationException(Microsoft.Extensions.Options.Options.DefaultName, typeof(RateLimitSettings), [$"{names.Of(key)}: '{text}' is not a whole number of requests a minute"]);
            }
        }
    }

    public ValidateOptionsResult Validate(string? name, RateLimitSettings options)
    {
        foreach (var (key, value) in Keys.Zip([options.SignInPerMinute, options.SubmitsPerMinute]))
        {
            if (value < 1)
            {
                return ValidateOptionsResult.Fail($"{names.Of(key)}: must be at least 1 request a minute, not {value.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        return ValidateOptionsResult.Success;
    }

    private static string Key(string property) => RateLimitSettings.Section + ":" + property;
}
