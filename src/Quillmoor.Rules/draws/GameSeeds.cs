namespace Quillmoor;

/// <summary>
/// The seed of each game comes from the run's seed and the game's number alone, so a game
/// plays the same whichever thread takes it and however many threads there are.
/// </summary>
public static class GameSeeds
{
    /// <summary>The seed of game <paramref name="index"/> of a run seeded with <paramref name="runSeed"/>.</summary>
    public static ulong For(long runSeed, int index)
    {
        var x = unchecked((ulong)runSeed * 0x9E3779B97F4A7C15UL) ^ (ulong)(uint)index;
        Mix(ref x);
        return Mix(ref x);
    }

    /// <summary>One step of SplitMix64: advances <paramref name="state"/> and returns a well-mixed word.</summary>
    public static ulong Mix(ref ulong state)
    {
        state = unchecked(state + 0x9E3779B97F4A7C15UL);
        var z = state;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
