namespace Platform.Sdk.Backend;

/// <summary>
/// A game the server dealt: the game may be started with its seed any time before <see cref="ExpiresAt"/>.
/// A game of the day names its <see cref="Day"/> (yyyy-MM-dd) and whether it is <see cref="Practice"/>.
/// </summary>
public sealed record DealtGameTicket(string GameId, ulong Seed, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt, string? Day = null, bool Practice = false);
