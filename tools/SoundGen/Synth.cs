namespace SoundGen;

/// <summary>Adds notes and noise to a signal.</summary>
internal static class Synth
{
    /// <summary>
    /// A note from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch, not in hertz).
    /// </summary>
    public static void Tone(Signal s, double start, double length, double fromHz, double toHz, (double Ratio, double Gain)[] timbre, Envelope envelope, double gain, double vibratoCents = 0)
    {
        var rate = s.SampleRate;
        var first = (long)(start * rate);
        var count = (long)(length * rate);
        var phase = new double[timbre.Length];
        for (long i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var hz = fromHz * Math.Pow(toHz / fromHz, t / length);
            if (vibratoCents != 0)
            {
                hz *= Math.Pow(2, vibratoCents * Math.Sin(2 * Math.PI * 5 * t) / 1200);
            }

            double v = 0;
            for (var p = 0; p < timbre.Length; p++)
            {
                var f = hz * timbre[p].Ratio;
                if (f >= rate / 2.0)
                {
                    continue;
                }

                phase[p] += 2 * Math.PI * f / rate;
                v += timbre[p].Gain * Math.Sin(phase[p]);
            }

            s.Add(first + i, gain * envelope.At(t, length) * v);
        }
    }

    /// <summary>A note of one pitch.</summary>
    public static void Note(Signal s, double start, double length, double hz, (double Ratio, double Gain)[] timbre, Envelope envelope, double gain) =>
        Tone(s, start, length, hz, hz, timbre, envelope, gain);

    /// <summary>Soft noise, low-passed at <paramref name="cutoffHz"/> by a two-pole filter: a puff, a swish or a thud.</summary>
    public static void Noise(Signal s, double start, double length, Envelope envelope, double gain, double cutoffHz, Random random)
    {
        var rate = s.SampleRate;
        var first = (long)(start * rate);
        var count = (long)(length * rate);
        var k = 1 - Math.Exp(-2 * Math.PI * cutoffHz / rate);
        double a = 0, b = 0;
        for (long i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            a += k * (((random.NextDouble() * 2) - 1) - a);
            b += k * (a - b);
            s.Add(first + i, gain * envelope.At(t, length) * b);
        }
    }

    /// <summary>The frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
