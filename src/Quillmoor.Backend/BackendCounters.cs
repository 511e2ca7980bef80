namespace Quillmoor.Backend;

/// <summary>
/// Figures for the server's metrics: players in the store, submits answered by this instance
/// (and how many improved a value), and rows in the rank index.
/// </summary>
public sealed record BackendCounters(long Players, long Submits, long Improvements, long RankIndexSize);
