namespace Platform.Sdk.Backend;

/// <summary>A game the server dealt: the game may be started with its seed any time before <see cref="ExpiresAt"/>.</summary>
public sealed record DealtGameTicket(string GameId, ulong Seed, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);
