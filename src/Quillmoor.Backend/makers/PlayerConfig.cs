namespace Quillmoor.Backend;

/// <summary>The configuration a player gets and its tag, which changes with the published version and the player's group.</summary>
public sealed record PlayerConfig(ConfigAnswer Answer, string ETag);
