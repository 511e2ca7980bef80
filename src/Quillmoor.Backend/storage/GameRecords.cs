namespace Quillmoor.Backend;

/// <summary>
/// A dealt game as the store keeps it; <see cref="Inputs"/> are its accepted inputs, packed 8 bytes
/// each, in order. A game of the day has its day (<see cref="DateOnly.DayNumber"/>) in
/// <see cref="DailyDay"/>, and <see cref="Practice"/> when it is not the player's ranked attempt.
/// </summary>
public sealed record StoredGame(
    string GameId,
    long PlayerId,
    ulong Seed,
    long IssuedAt,
    long ExpiresAt,
    int? StartingDiamonds,
    int InputCount,
    double Score,
    int Value,
    int Level,
    int Drops,
    bool Finished,
    bool Refused,
    string? Refusal,
    bool Ranked,
    byte[] Inputs,
    int? DailyDay = null,
    bool Practice = false);

/// <summary>A new ticket: the game's id, whose it is, its seed and how long it may be started.</summary>
public sealed record NewGame(string GameId, long PlayerId, ulong Seed, long IssuedAt, long ExpiresAt);

/// <summary>A ticket to store unless its player has been dealt <see cref="DailyLimit"/> games since <see cref="DayStart"/>.</summary>
public sealed record GameDeal(NewGame Game, long DayStart, int DailyLimit);

/// <summary>What became of a deal: stored, or not because of its player's daily bound, or because there is no such player.</summary>
public enum DealOutcome
{
    Stored,
    OverDailyLimit,
    NoSuchPlayer,
}

/// <summary>
/// A batch of a game's inputs to keep: the inputs held before it (<see cref="HeldBefore"/>), the
/// new ones packed, and what the verifier computed after them. It is kept only while the store
/// still holds exactly <see cref="HeldBefore"/> inputs of the game.
/// </summary>
public sealed record GameProgressWrite(string GameId, int? StartingDiamonds, int HeldBefore, byte[] NewInputs, int InputCount, double Score, int Value, int Level, int Drops, bool Finished, long UpdatedAt);

/// <summary>A player's verified game with its value, for the leaderboard.</summary>
public readonly record struct VerifiedBest(string GameId, int Value);
