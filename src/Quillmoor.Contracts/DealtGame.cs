namespace Quillmoor.Contracts;

/// <summary>
/// A game the server dealt: its id (opaque, url-safe), its seed as a decimal string (a 64-bit value
/// does not survive every JSON reader as a number), and the time its ticket is valid to: the game
/// may be started any time before <see cref="ExpiresAt"/>. A game of the day names its
/// <see cref="Day"/> (yyyy-MM-dd) and says whether it is <see cref="Practice"/>, never ranked.
/// </summary>
public sealed record DealtGame(string GameId, string Seed, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt, string? Day = null, bool? Practice = null);
