namespace Quillmoor.Contracts;

/// <summary>An entity's objects.</summary>
public sealed record ObjectsAnswer(IReadOnlyList<ObjectAnswer> Objects);
