namespace Platform.Sdk.Backend;

/// <summary>
/// A day of the daily game as the server tells it: its date, when it starts and ends (UTC), its
/// seed, the allowance, its par (null while unknown), the players ranked on its board, and the
/// player's own attempt: its game, value and 0-based position while it has them, and whether it is over.
/// </summary>
public sealed record DailyDayReport(
    string Day,
    DateTimeOffset StartsAt,
    DateTimeOffset EndsAt,
    ulong Seed,
    int Allowance,
    double? Par,
    long RankedPlayers,
    string? AttemptGameId,
    int? AttemptValue,
    int? AttemptPosition,
    bool AttemptOver);
