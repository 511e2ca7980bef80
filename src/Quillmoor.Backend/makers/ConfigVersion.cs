namespace Quillmoor.Backend;

/// <summary>A stored configuration version: its number, its document (JSON), who made it and when (Unix milliseconds).</summary>
public sealed record ConfigVersion(long Version, string Document, string CreatedBy, long CreatedAt);
