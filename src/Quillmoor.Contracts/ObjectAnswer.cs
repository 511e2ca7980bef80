using System.Text.Json;

namespace Quillmoor.Contracts;

/// <summary>One entity object as read back: escaped JSON text, or the JSON itself when escaping was not asked for.</summary>
public sealed record ObjectAnswer(string ObjectName, string? EscapedDataObject, JsonElement? DataObject);
