namespace Quillmoor.Contracts;

/// <summary>Entity objects to write.</summary>
public sealed record SetObjectsBody(IReadOnlyList<ObjectItem?>? Objects);
