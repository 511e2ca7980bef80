namespace Platform.Device;

/// <summary>The game's one source of uniform random numbers; seeded for repeatable runs.</summary>
public sealed class GameRandom
{
    private System.Random rng;

    public GameRandom(int? seed = null)
    {
        Seed = seed;
        rng = seed is int s ? new System.Random(s) : new System.Random();
    }

    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new System.Random(seed);
    }

    /// <summary>An integer in [min, max): max is excluded; an empty range gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // NextDouble never reaches 1, so widen by one ulp-sized step and clamp to include max
        var t = rng.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + ((max - min) * t));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
