namespace SoundGen;

/// <summary>The timbres the tool plays notes with: partials as (frequency ratio, loudness).</summary>
internal static class Timbre
{
    public static readonly (double Ratio, double Gain)[] Sine = [(1, 1)];

    /// <summary>Soft and round, like a triangle wave with its harshest harmonics left out.</summary>
    public static readonly (double Ratio, double Gain)[] Soft = [(1, 1), (3, 1.0 / 9), (5, 1.0 / 25)];

    /// <summary>A small bell or glockenspiel: a slightly stretched overtone gives the shimmer.</summary>
    public static readonly (double Ratio, double Gain)[] Bell = [(1, 1), (2, 0.35), (3.01, 0.12), (4.2, 0.05)];

    /// <summary>A warm electric-piano-like pluck.</summary>
    public static readonly (double Ratio, double Gain)[] Keys = [(1, 1), (2, 0.25), (3, 0.08)];
}
