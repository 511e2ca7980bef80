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
/// it is wrong, or null when it is fine.
/// </summary>
internal sealed record HostOption(string Name, OptionKind Kind, string ValueName, string Description, Func<string, string?>? Check = null)
{
    public string Switch => "--" + Name;
}
