namespace Quillmoor;

/// <summary>
/// The next-block draws of a dealt game, made from the game's seed alone: every side that plays
/// the game (the window, the server that verifies it, the simulator) draws through this one
/// derivation, so a seed gives the same blocks wherever it is played. The seed's first SplitMix64
/// word seeds the draws; the words after it are left for whatever else a player's side draws
/// (the simulator's bots take the second).
/// </summary>
public sealed class DealtDraws : IFlowRandom
{
    private readonly SeededRandom random = new(0);

    public DealtDraws(ulong gameSeed) => Reseed(gameSeed);

    /// <summary>The seed of the game being drawn for.</summary>
    public ulong GameSeed { get; private set; }

    /// <summary>How many numbers have been drawn since the game's start.</summary>
    public int Count { get; private set; }

    /// <summary>The seed the draws' generator starts from for a game seed.</summary>
    public static ulong DrawSeed(ulong gameSeed)
    {
        var streams = gameSeed;
        return GameSeeds.Mix(ref streams);
    }

    /// <summary>Starts the draws of the game of <paramref name="gameSeed"/> from its beginning, without a new object.</summary>
    public void Reseed(ulong gameSeed)
    {
        GameSeed = gameSeed;
        Count = 0;
        random.Reseed(DrawSeed(gameSeed));
    }

    public int Range(int min, int max)
    {
        Count++;
        return random.Range(min, max);
    }
}
