using System.Globalization;
using Microsoft.Extensions.Options;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Limits;

/// <summary>
/// Checks the connection limits at start: each a whole number within its range. A limit of 0
/// would refuse every client, so it is a mistake told by the setting's name, never a value
/// quietly put right.
/// </summary>
internal sealed class ConnectionLimitValidation : IValidateOptions<ConnectionLimitSettings>
{
    private static readonly (string Key, int Least, int Most, string Unit, Func<ConnectionLimitSettings, int> Value)[] Limits =
    [
        (Key(nameof(ConnectionLimitSettings.MaxConnections)), 1, 1_000_000, "connections", s => s.MaxConnections),
        (Key(nameof(ConnectionLimitSettings.MaxPerAddress)), 1, 1_000_000, "connections", s => s.MaxPerAddress),
        (Key(nameof(ConnectionLimitSettings.HeadersTimeoutSeconds)), 1, 300, "seconds", s => s.HeadersTimeoutSeconds),
        (Key(nameof(ConnectionLimitSettings.KeepAliveSeconds)), 1, 3600, "seconds", s => s.KeepAliveSeconds),
        (Key(nameof(ConnectionLimitSettings.MinBodyBytesPerSecond)), 1, 100_000_000, "bytes a second", s => s.MinBodyBytesPerSecond),
        (Key(nameof(ConnectionLimitSettings.MinResponseBytesPerSecond)), 1, 100_000_000, "bytes a second", s => s.MinResponseBytesPerSecond),
    ];

    private readonly SettingNames names;

    public ConnectionLimitValidation(SettingNames names)
    {
        this.names = names;
    }

    /// <summary>Runs before the binding, which on text that is not a number would fail with the framework's own message.</summary>
    public static void RequireWholeNumbers(SettingNames names)
    {
        foreach (var limit in Limits)
        {
            if (names.ValueOf(limit.Key) is { } text && !int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _))
            {
                throw new OptionsValidationException(Microsoft.Extensions.Options.Options.DefaultName, typeof(ConnectionLimitSettings), [$"{names.Of(limit.Key)}: '{text}' is not a whole number of {limit.Unit}"]);
            }
        }
    }

    public ValidateOptionsResult Validate(string? name, ConnectionLimitSettings options)
    {
        foreach (var (key, least, most, unit, value) in Limits)
        {
            var given = value(options);
            if (given < least || given > most)
            {
                return ValidateOptionsResult.Fail($"{names.Of(key)}: must be {least.ToString(CultureInfo.InvariantCulture)} to {most.ToString(CultureInfo.InvariantCulture)} {unit}, not {given.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        return ValidateOptionsResult.Success;
    }

    private static string Key(string property) => ConnectionLimitSettings.Section + ":" + property;
}
