namespace Quillmoor;

/// <summary>
/// A small, fast generator (xoshiro256**) whose sequence depends on its seed alone, on every
/// machine and runtime, so a game replays the same from its seed; one per game, never shared.
/// </summary>
public sealed class SeededRandom : IFlowRandom
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    public SeededRandom(ulong seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again, without a new object.</summary>
    public void Reseed(ulong seed)
    {
        var x = seed;
        s0 = GameSeeds.Mix(ref x);
        s1 = GameSeeds.Mix(ref x);
        s2 = GameSeeds.Mix(ref x);
        s3 = GameSeeds.Mix(ref x);
    }

    /// <summary>An integer in [min, max): max is excluded; an empty range gives min, as the game's own draws do.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)Below((uint)(max - min));

    /// <summary>An integer in [0, bound), without the bias of a plain remainder (Lemire's method).</summary>
    public uint Below(uint bound)
    {
        var product = (ulong)(uint)(Next() >> 32) * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (uint)-bound % bound;
            while (low < threshold)
            {
                product = (ulong)(uint)(Next() >> 32) * bound;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    public ulong Next()
    {
        var result = ulong.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }
}
