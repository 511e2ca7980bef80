namespace Quillmoor;

/// <summary>
/// A dealt game on its way to the server: its inputs as they go on the wire, how many of them the
/// server holds, the diamonds it started with, and what its draws need to go on after a restart
/// (the range of every draw so far and the last power drawn).
/// </summary>
public sealed class QueuedGame
{
    public QueuedGame(string gameId, ulong seed, int startingDiamonds)
    {
        GameId = gameId;
        Seed = seed;
        StartingDiamonds = startingDiamonds;
    }

    public string GameId { get; }

    public ulong Seed { get; }

    public int StartingDiamonds { get; }

    /// <summary>The player the game was dealt to, as the server names them; its inputs go only while that player is signed in.</summary>
    public string? Player { get; init; }

    /// <summary>The day (yyyy-MM-dd) when this is the day's game, whose rules are the day's; null for any other game.</summary>
    public string? Day { get; init; }

    /// <summary>The rules the server plays this game's inputs with.</summary>
    public FairPlayRules Rules => Day is null ? new FairPlayRules(StartingDiamonds) : FairPlayRules.Daily(StartingDiamonds);

    /// <summary>Every input recorded, each as <see cref="GameInput.ToWire"/> gives it.</summary>
    public List<long[]> Inputs { get; } = [];

    /// <summary>How many of the inputs the server holds.</summary>
    public int Sent { get; set; }

    /// <summary>The ranges of the draws made so far, two numbers each (from, to past the end).</summary>
    public List<int> DrawRanges { get; } = [];

    /// <summary>The power of the last draw: the block after the next one.</summary>
    public int LastDraw { get; set; }

    /// <summary>The time of the last input, in milliseconds since the game's start.</summary>
    public long LastTimeMs { get; set; }

    /// <summary>The game is no longer played: nothing more is recorded for it, what is left is sent.</summary>
    public bool Left { get; set; }

    public int Unsent => Inputs.Count - Sent;
}
