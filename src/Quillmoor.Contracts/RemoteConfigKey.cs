using System.Globalization;

namespace Quillmoor.Contracts;

/// <summary>
/// One remote-configuration key and the values it takes: a whole number from
/// <paramref name="Min"/> to <paramref name="Max"/> (a fraction is cut off first, as the game
/// reads it), a text of at most <paramref name="MaxLength"/> characters, or a truth value.
/// </summary>
public sealed record RemoteConfigKey(string Name, RemoteConfigKind Kind, long Min = 0, long Max = 0, int MaxLength = 0)
{
    /// <summary>
    /// Why the value (as text: a number as it is written, a truth value as true or false) does
    /// not do for this key, or null when it does. The reason never repeats a text value, which
    /// may be long.
    /// </summary>
    public string? WhyNot(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        switch (Kind)
        {
            case RemoteConfigKind.Integer:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
                {
                    return "is not a number";
                }

                var whole = Math.Truncate(number);
                return whole < Min || whole > Max
                    ? string.Create(CultureInfo.InvariantCulture, $"is {whole}, outside {Min} to {Max}")
                    : null;
            case RemoteConfigKind.Boolean:
                return bool.TryParse(value, out _) ? null : "is not true or false";
            default:
                if (value.Length > MaxLength)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"is {value.Length} characters long, more than {MaxLength}");
                }

                return value.Any(char.IsControl) ? "holds control characters" : null;
        }
    }
}
