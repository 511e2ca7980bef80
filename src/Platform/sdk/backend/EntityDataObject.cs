namespace Platform.Sdk.Backend;

/// <summary>One entity object as read back: its name and its data as escaped JSON text.</summary>
public sealed record EntityDataObject(string ObjectName, string? EscapedDataObject);
