namespace Quillmoor;

/// <summary>
/// A dealt game's draws as the live game makes them: from the game's seed, each draw's range kept
/// in the game's queue entry, so that after a restart the draws go on from where they stood. A
/// game put back on the board first draws again the block after its next one: that draw is the
/// one already made, given again.
/// </summary>
internal sealed class LoggedDraws : IFlowRandom
{
    private readonly DealtDraws draws;
    private readonly QueuedGame game;
    private int? repeat;

    private LoggedDraws(QueuedGame game)
    {
        this.game = game;
        draws = new DealtDraws(game.Seed);
    }

    /// <summary>The draws of a game at its start.</summary>
    public static LoggedDraws Begin(QueuedGame game)
    {
        game.DrawRanges.Clear();
        return new LoggedDraws(game);
    }

    /// <summary>The draws of a game put back on the board: its draws so far made again, the last of them given again first.</summary>
    public static LoggedDraws Resume(QueuedGame game)
    {
        var resumed = new LoggedDraws(game);
        for (var k = 0; k + 1 < game.DrawRanges.Count; k += 2)
        {
            resumed.draws.Range(game.DrawRanges[k], game.DrawRanges[k + 1]);
        }

        resumed.repeat = game.DrawRanges.Count > 0 ? game.LastDraw : null;
        return resumed;
    }

    /// <summary>Told after every draw, so the game's queue entry is written.</summary>
    public Action? Drew { get; set; }

    public int Range(int min, int max)
    {
        if (repeat is { } again)
        {
            repeat = null;
            return again;
        }

        var power = draws.Range(min, max);
        game.DrawRanges.Add(min);
        game.DrawRanges.Add(max);
        game.LastDraw = power;
        Drew?.Invoke();
        return power;
    }
}
