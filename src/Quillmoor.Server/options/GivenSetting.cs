namespace Quillmoor.Server.Options;

/// <summary>A setting as the operator gave it: its configuration key, its value, and the switch or variable that carried it.</summary>
internal sealed record GivenSetting(string Key, string Value, string Name);
