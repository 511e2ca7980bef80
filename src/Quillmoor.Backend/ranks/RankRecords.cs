namespace Quillmoor.Backend;

/// <summary>A player's kept value with its reaching order and its 0-based rank.</summary>
public readonly record struct RankedScore(int Value, long Sequence, long Rank);

/// <summary>One ranked row: its 0-based rank, the player and the value.</summary>
public readonly record struct RankedRow(long Rank, long PlayerId, int Value);

/// <summary>
/// Rows read in one consistent moment, with the number of ranked players then and, for a
/// window around a player, that player's rank (null when the player has no value).
/// </summary>
public sealed record RankWindow(IReadOnlyList<RankedRow> Rows, long Total, long? PlayerRank);
