namespace Quillmoor.Play;

/// <summary>What one whole game came to; a plain value, so a run of many games keeps an array of them.</summary>
public struct GameResult
{
    /// <summary>The game's number in the run.</summary>
    public int Index;

    public ulong Seed;
    public double Score;
    public int HighestPower;
    public int Drops;

    /// <summary>Drops the board refused (a full column whose entry block is not the next one); a bot never picks one, so 0.</summary>
    public int RefusedDrops;

    public int Eliminations;
    public int DiamondsEarned;
    public int DiamondsSpent;

    /// <summary>The balance when the game ended, from the new profile's starting diamonds.</summary>
    public int DiamondsLeft;
    public int Hammers;
    public int Swaps;
    public int Returns;
    public int Doubles;
    public int Continues;

    /// <summary>The game reached its cap of drops rather than its end.</summary>
    public bool Capped;

    /// <summary>When asked for: the drops made when each power was first reached (index = power, 0 = never), for tuning.</summary>
    public int[]? ReachedAt;
}
