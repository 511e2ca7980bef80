namespace Quillmoor.Backend;

/// <summary>
/// One recorded change of the remote configuration: "created", "published" or "rolled back",
/// the version it is about, the version published before it (for publishing and rolling back),
/// who did it and when (Unix milliseconds).
/// </summary>
public sealed record ConfigChange(string Action, long Version, long? Previous, string Actor, long At);
