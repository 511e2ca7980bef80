namespace Quillmoor.Backend;

/// <summary>How many players a seed made and how long it took.</summary>
public sealed record SeedResult(int Created, TimeSpan Elapsed);
