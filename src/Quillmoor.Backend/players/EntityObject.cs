namespace Quillmoor.Backend;

/// <summary>One object of a player's entity: its name and its data as JSON text.</summary>
public sealed record EntityObject(string ObjectName, string DataObject);
