namespace Quillmoor.Contracts;

/// <summary>What kind of value a remote-configuration key holds.</summary>
public enum RemoteConfigKind
{
    /// <summary>A text of a bounded length, without control characters.</summary>
    Text,

    /// <summary>A number, used truncated toward zero, within a range.</summary>
    Integer,

    /// <summary>true or false.</summary>
    Boolean,
}
