namespace SoundGen;

/// <summary>
/// The loudness of a note over its length: a linear attack, an exponential fall toward the
/// sustain level, and a linear release over the note's last moments.
/// </summary>
internal readonly record struct Envelope(double Attack, double DecayTime, double Sustain, double Release)
{
    /// <summary>A struck or plucked note that dies away.</summary>
    public static Envelope Pluck(double decayTime) => new(0.004, decayTime, 0, 0.01);

    /// <summary>A held note that swells in and fades out.</summary>
    public static Envelope Pad(double attack, double release) => new(attack, 1, 1, release);

    public double At(double t, double length)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }

        var attack = Attack > 0 ? Math.Min(1, t / Attack) : 1;
        var body = Sustain + ((1 - Sustain) * Math.Exp(-Math.Max(0, t - Attack) / DecayTime));
        var release = Release > 0 ? Math.Min(1, (length - t) / Release) : 1;
        return attack * body * release;
    }
}
