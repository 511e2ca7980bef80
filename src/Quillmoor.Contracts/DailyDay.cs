namespace Quillmoor.Contracts;

/// <summary>
/// A day of the daily game, once it has begun: its date (yyyy-MM-dd), when it starts and ends
/// (00:00 UTC to 00:00 UTC), its seed as a decimal string, the diamonds every game of it starts
/// with, its par (the look-ahead bot's score on it, while it is known), how many players are
/// ranked on its board, and the asking player's own attempt: its game, value and 0-based
/// position (each left out while there is none), and whether it is over.
/// </summary>
public sealed record DailyDay(
    string Day,
    DateTimeOffset StartsAt,
    DateTimeOffset EndsAt,
    string Seed,
    int Allowance,
    double? Par,
    long RankedPlayers,
    string? AttemptGameId,
    int? AttemptValue,
    int? AttemptPosition,
    bool AttemptOver);
