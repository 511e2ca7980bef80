namespace Quillmoor.Backend;

/// <summary>A player found by the console's search: id, login name, display name and when they joined (Unix ms).</summary>
public sealed record PlayerMatch(long Id, string? Username, string? DisplayName, long CreatedAt);
