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
}
