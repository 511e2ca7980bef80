namespace SoundGen;

/// <summary>
/// A mono sound being mixed, in floating point. A looping signal wraps what runs past its end
/// back to its start, so a loop's tails fade under its beginning and the seam is inaudible.
/// </summary>
internal sealed class Signal
{
    public Signal(int sampleRate, double seconds, bool loops = false)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)Math.Round(seconds * sampleRate)];
        Loops = loops;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loops { get; }
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="index"/>; past the end it wraps or is dropped.</summary>
    public void Add(long index, double value)
    {
        if (Loops)
        {
            index %= Samples.Length;
        }
        else if (index >= Samples.Length)
        {
            return;
        }

        Samples[index] += (float)value;
    }

    /// <summary>Scales the whole signal so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(double peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var k = (float)(peak / max);
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>Ramps the last few milliseconds to silence so a one-shot sound never ends on a click.</summary>
    public void FadeOutEnd(double seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)i / n;
        }
    }
}
