namespace Quillmoor.Backend;

/// <summary>How a deal of the day's game went.</summary>
public enum DailyDealOutcome
{
    /// <summary>A new game: the ranked attempt, or a practice game after it.</summary>
    Dealt,

    /// <summary>The player's attempt, still open, answered again.</summary>
    Resumed,

    /// <summary>The ranked attempt was asked for and the day's is used.</summary>
    AttemptUsed,

    /// <summary>As many practice games as a day allows have been dealt.</summary>
    Exhausted,
}

/// <summary>The answer of a deal of the day's game: the game (the new one or the open attempt) and whether it is practice.</summary>
public sealed record DailyDeal(DailyDealOutcome Outcome, NewGame? Game, bool Practice);

/// <summary>One attempt on a day's board.</summary>
public readonly record struct DailyRow(long PlayerId, int Value, string GameId);

/// <summary>A window of a day's board and how many attempts are ranked on it.</summary>
public sealed record DailyRows(IReadOnlyList<DailyRow> Rows, long Total);

/// <summary>A player's attempt of a day: its game, value, 0-based place (null until it has a value), and whether it is over.</summary>
public sealed record DailyStanding(string GameId, int Value, long? Rank, bool Over);
