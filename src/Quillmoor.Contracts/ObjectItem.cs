namespace Quillmoor.Contracts;

/// <summary>One entity object: its name and its data as escaped JSON text.</summary>
public sealed record ObjectItem(string? ObjectName, string? EscapedDataObject);
