namespace Quillmoor.Contracts;

/// <summary>The player's new title display name.</summary>
public sealed record DisplayNameBody(string? DisplayName);
