namespace Quillmoor;

/// <summary>
/// The wait before the next try of a request that keeps failing: one second, doubling with every
/// failure up to a minute, each wait moved by up to a fifth either way at random, so that many
/// players cut off at once do not all come back in the same second.
/// </summary>
public sealed class RetryBackoff
{
    public const float FirstSeconds = 1f;
    public const float LongestSeconds = 60f;
    public const float Jitter = 0.2f;

    private readonly Func<double> unit;
    private float next = FirstSeconds;

    /// <param name="unit">A random number from 0 up to 1.</param>
    public RetryBackoff(Func<double> unit)
    {
        this.unit = unit;
    }

    /// <summary>The wait after one more failure, in seconds.</summary>
    public float NextDelay()
    {
        var spread = 1f + (Jitter * (float)((2d * unit()) - 1d));
        var delay = MathF.Min(LongestSeconds, next * spread);
        next = MathF.Min(LongestSeconds, next * 2f);
        return delay;
    }

    /// <summary>A success: the next failure waits the first wait again.</summary>
    public void Reset() => next = FirstSeconds;
}
