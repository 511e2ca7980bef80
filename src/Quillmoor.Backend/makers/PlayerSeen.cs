namespace Quillmoor.Backend;

/// <summary>
/// What the counts keep of a player whose events arrived: the day of the first, the last day
/// counted as active (-1 before any), and the highest block power a reach event reported.
/// </summary>
public sealed record PlayerSeen(long PlayerId, int FirstDay, int LastDay, int MaxLevel);
