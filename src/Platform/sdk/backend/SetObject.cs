namespace Platform.Sdk.Backend;

/// <summary>One entity object to write: its name and its data as escaped JSON text.</summary>
public sealed record SetObject(string ObjectName, string EscapedDataObject);
