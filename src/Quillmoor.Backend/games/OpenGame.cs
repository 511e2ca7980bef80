namespace Quillmoor.Backend;

/// <summary>
/// A dealt game held in memory while it is played: its verifier, live between batches so a batch
/// costs its own inputs, and a gate so one batch of it is played at a time.
/// </summary>
internal sealed class OpenGame
{
    public OpenGame(StoredGame stored, GameVerifier? verifier)
    {
        GameId = stored.GameId;
        PlayerId = stored.PlayerId;
        Seed = stored.Seed;
        ExpiresAt = stored.ExpiresAt;
        StartingDiamonds = stored.StartingDiamonds;
        Ranked = stored.Ranked;
        Verifier = verifier;
        DailyDay = stored.DailyDay;
        Practice = stored.Practice;
    }

    public string GameId { get; }

    public long PlayerId { get; }

    public ulong Seed { get; }

    public long ExpiresAt { get; }

    /// <summary>The day of a game of the day (<see cref="DateOnly.DayNumber"/>), or null.</summary>
    public int? DailyDay { get; }

    /// <summary>A game of the day played after the player's ranked attempt: verified, never ranked.</summary>
    public bool Practice { get; }

    public SemaphoreSlim Gate { get; } = new(1, 1);

    /// <summary>The diamonds the game started with; null until its first batch.</summary>
    public int? StartingDiamonds { get; set; }

    /// <summary>Null until the first batch sets the game's rules.</summary>
    public GameVerifier? Verifier { get; set; }

    public bool Ranked { get; set; }

    /// <summary>Set once the game is refused, or found played on by another instance: it must not be used again.</summary>
    public bool Retired { get; set; }

    public int InputCount => Verifier?.InputCount ?? 0;
}
