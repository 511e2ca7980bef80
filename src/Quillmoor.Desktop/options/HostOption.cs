using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>What kind of value an option takes.</summary>
internal enum OptionKind
{
    /// <summary>A word or a path.</summary>
    Text,

    /// <summary>A whole number.</summary>
    Integer,

    /// <summary>No value: present means on.</summary>
    Flag,
}

/// <summary>
/// One command-line option. <paramref name="Check"/> looks at the given value and returns why
/// it is wrong, or null when it is fine; <paramref name="Allowed"/>, when given, lists the only
/// values it takes (in any case, with blanks around them).
/// </summary>
internal sealed record HostOption(
    string Name,
    OptionKind Kind,
    string ValueName,
    string Description,
    Func<string, string?>? Check = null,
    IReadOnlyList<string>? Allowed = null)
{
    public string Switch => "--" + Name;

    /// <summary>Why a value does not do for the option, or null when it does.</summary>
    /// <param name="value">The word given after the option.</param>
    /// <param name="switches">Every option's and the help's spelling on the command line.</param>
    public string? WhyNot(string value, IReadOnlySet<string> switches)
    {
        // the parser hands an option the next word whatever it is; another option is never a value
        if (switches.Contains(value))
        {
            return $"needs a value before the option {value}";
        }

        if (Kind != OptionKind.Flag && string.IsNullOrWhiteSpace(value))
        {
            return "needs a value, not an empty text";
        }

        if (Kind == OptionKind.Integer && ParseInteger(value) is null)
        {
            return $"'{value}' is not a whole number";
        }

        if (Allowed is { } allowed && !allowed.Contains(value.Trim().ToLowerInvariant()))
        {
            return $"'{value}' is not one of: {string.Join(", ", allowed)}";
        }

        return Check?.Invoke(value);
    }

    /// <summary>A whole number as the command line writes it (a sign, digits, blanks around), or null.</summary>
    public static int? ParseInteger(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var n) ? n : null;
}
