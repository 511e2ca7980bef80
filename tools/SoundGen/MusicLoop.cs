using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// The background music: eight bars at 100 beats a minute in F major (F, Dm, Bb, C twice), a
/// warm pad, a soft bass and a quiet arpeggio, with a bell melody over the second half. The
/// signal loops, so the last bar's tails ring on under the first.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 0.6;
    private const double Bar = 4 * Beat;

    private static readonly int[][] Pads = [[53, 57, 60, 65], [50, 57, 62, 65], [53, 58, 62, 65], [52, 55, 60, 64]];
    private static readonly int[] Bass = [41, 38, 34, 36];
    private static readonly int[][] Arpeggios = [[65, 69, 72, 77], [62, 65, 69, 74], [62, 65, 70, 74], [60, 64, 67, 72]];

    /// <summary>The melody of bars 5 to 8: (bar, beat, length in beats, note).</summary>
    private static readonly (int Bar, double Beat, double Length, int Note)[] Melody =
    [
        (4, 0, 1.5, 81), (4, 1.5, 0.5, 79), (4, 2, 2, 77),
        (5, 0, 1, 74), (5, 1, 1, 77), (5, 2, 2, 81),
        (6, 0, 1.5, 82), (6, 1.5, 0.5, 81), (6, 2, 2, 77),
        (7, 0, 2, 79), (7, 2, 1, 76), (7, 3, 1, 72),
    ];

    public static Signal Render(int sampleRate)
    {
        var s = new Signal(sampleRate, 8 * Bar, loops: true);
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = bar % 4;
            var at = bar * Bar;
            foreach (var n in Pads[chord])
            {
                Tone(s, at, Bar + 0.4, Hz(n), Hz(n), Timbre.Soft, Envelope.Pad(0.45, 0.7), 0.11, vibratoCents: 4);
            }

            Note(s, at, 2 * Beat, Hz(Bass[chord]), Timbre.Keys, Envelope.Pluck(0.5), 0.34);
            Note(s, at + (2 * Beat), 2 * Beat, Hz(Bass[chord]), Timbre.Keys, Envelope.Pluck(0.5), 0.28);

            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (var step = 0; step < order.Length; step++)
            {
                var accent = step % 2 == 0 ? 1.0 : 0.75;
                Note(s, at + (step * Beat / 2), 0.7, Hz(Arpeggios[chord][order[step]]), Timbre.Keys, Envelope.Pluck(0.18), 0.1 * accent);
            }
        }

        foreach (var (bar, beat, length, note) in Melody)
        {
            Tone(s, (bar * Bar) + (beat * Beat), (length * Beat) + 0.25, Hz(note), Hz(note), Timbre.Bell, new Envelope(0.02, 0.6, 0.35, 0.25), 0.2, vibratoCents: 6);
        }

        s.Normalize(0.7);
        return s;
    }
}
