using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// Every sound of the game: short, soft and bright for the effects, a slow warm loop for the
/// music. Noise is seeded, so the files come out the same on every run.
/// </summary>
internal static class SoundBook
{
    public const int SampleRate = 22050;

    public static IEnumerable<(string File, Signal Sound)> All()
    {
        yield return ("block_fall_down.wav", BlockFallDown());
        yield return ("blocks_merge.wav", BlocksMerge());
        yield return ("swap.wav", Swap());
        yield return ("hammer_hit.wav", HammerHit());
        yield return ("hammer_click.wav", HammerClick());
        yield return ("open_popup.wav", OpenPopup());
        yield return ("close_popup.wav", ClosePopup());
        yield return ("game_over.wav", GameOver());
        yield return ("game_start.wav", GameStart());
        yield return ("tutor_start.wav", TutorStart());
        yield return ("diamonds_spawn.wav", DiamondsSpawn());
        yield return ("diamond_tick.wav", DiamondTick());
        yield return ("ad_break.wav", AdBreak());
        yield return ("button_click.wav", ButtonClick());
        yield return ("music_loop.wav", MusicLoop.Render(SampleRate));
    }

    private static Signal Effect(double seconds, Action<Signal> play)
    {
        var s = new Signal(SampleRate, seconds);
        play(s);
        s.Normalize(0.8);
        s.FadeOutEnd(0.005);
        return s;
    }

    /// <summary>A soft, falling "plip" as the block drops.</summary>
    private static Signal BlockFallDown() => Effect(0.22, s =>
    {
        Tone(s, 0, 0.2, 620, 300, Timbre.Soft, Envelope.Pluck(0.06), 0.9);
        Noise(s, 0, 0.06, Envelope.Pluck(0.015), 0.25, 2500, new Random(1));
    });

    /// <summary>A bright two-note bell as blocks join.</summary>
    private static Signal BlocksMerge() => Effect(0.5, s =>
    {
        Note(s, 0, 0.3, Hz(76), Timbre.Bell, Envelope.Pluck(0.09), 0.7);
        Note(s, 0.06, 0.44, Hz(83), Timbre.Bell, Envelope.Pluck(0.14), 0.8);
        Noise(s, 0, 0.03, Envelope.Pluck(0.008), 0.12, 6000, new Random(2));
    });

    /// <summary>Two tones crossing over a soft swish, as two blocks trade places.</summary>
    private static Signal Swap() => Effect(0.32, s =>
    {
        Tone(s, 0, 0.3, 420, 760, Timbre.Soft, new Envelope(0.03, 0.12, 0, 0.05), 0.5);
        Tone(s, 0, 0.3, 760, 420, Timbre.Soft, new Envelope(0.03, 0.12, 0, 0.05), 0.45);
        Noise(s, 0, 0.3, new Envelope(0.1, 0.08, 0, 0.1), 0.35, 1800, new Random(3));
    });

    /// <summary>A round wooden thump with a little crack on top.</summary>
    private static Signal HammerHit() => Effect(0.36, s =>
    {
        Tone(s, 0, 0.34, 150, 55, Timbre.Sine, Envelope.Pluck(0.09), 1.0);
        Noise(s, 0, 0.12, Envelope.Pluck(0.03), 0.6, 900, new Random(4));
        Tone(s, 0, 0.05, 1300, 900, Timbre.Soft, Envelope.Pluck(0.012), 0.25);
    });

    /// <summary>A short mechanical clack as a power-up is taken.</summary>
    private static Signal HammerClick() => Effect(0.12, s =>
    {
        Tone(s, 0, 0.1, 1250, 1050, Timbre.Soft, Envelope.Pluck(0.02), 0.6);
        Tone(s, 0.035, 0.08, 1650, 1500, Timbre.Soft, Envelope.Pluck(0.018), 0.45);
        Noise(s, 0, 0.025, Envelope.Pluck(0.006), 0.4, 5000, new Random(5));
    });

    /// <summary>A quick rising blip.</summary>
    private static Signal OpenPopup() => Effect(0.2, s =>
        Tone(s, 0, 0.19, 480, 920, Timbre.Soft, new Envelope(0.006, 0.07, 0, 0.04), 0.8));

    /// <summary>A quick falling blip, the mirror of the opening one.</summary>
    private static Signal ClosePopup() => Effect(0.2, s =>
        Tone(s, 0, 0.19, 840, 440, Timbre.Soft, new Envelope(0.006, 0.07, 0, 0.04), 0.8));

    /// <summary>A gentle falling minor arpeggio that settles on a low chord.</summary>
    private static Signal GameOver() => Effect(1.5, s =>
    {
        int[] notes = [69, 65, 62];
        for (var i = 0; i < notes.Length; i++)
        {
            Note(s, i * 0.18, 0.5, Hz(notes[i]), Timbre.Keys, Envelope.Pluck(0.22), 0.6);
        }

        foreach (var n in new[] { 50, 57, 62, 65 })
        {
            Note(s, 0.54, 0.95, Hz(n), Timbre.Keys, new Envelope(0.01, 0.35, 0.15, 0.35), 0.32);
        }
    });

    /// <summary>A bright rising major arpeggio.</summary>
    private static Signal GameStart() => Effect(1.0, s =>
    {
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Note(s, i * 0.1, last ? 0.7 : 0.35, Hz(notes[i]), Timbre.Bell, Envelope.Pluck(last ? 0.22 : 0.1), last ? 0.8 : 0.6);
        }

        Note(s, 0.3, 0.65, Hz(60), Timbre.Keys, Envelope.Pluck(0.25), 0.3);
    });

    /// <summary>A friendly upward "ding-dong".</summary>
    private static Signal TutorStart() => Effect(0.6, s =>
    {
        Note(s, 0, 0.3, Hz(79), Timbre.Bell, Envelope.Pluck(0.12), 0.7);
        Note(s, 0.14, 0.46, Hz(84), Timbre.Bell, Envelope.Pluck(0.16), 0.8);
    });

    /// <summary>A sparkling run of high pings with a shimmer of air.</summary>
    private static Signal DiamondsSpawn() => Effect(0.95, s =>
    {
        int[] run = [79, 81, 84, 86, 88, 91, 93, 96];
        for (var i = 0; i < run.Length; i++)
        {
            Note(s, i * 0.055, 0.4, Hz(run[i]), Timbre.Bell, Envelope.Pluck(0.1), 0.5);
        }

        Noise(s, 0, 0.8, new Envelope(0.15, 0.25, 0, 0.3), 0.08, 8000, new Random(6));
    });

    /// <summary>A tiny high ping as a diamond lands in the counter.</summary>
    private static Signal DiamondTick() => Effect(0.09, s =>
        Note(s, 0, 0.088, Hz(91), Timbre.Bell, Envelope.Pluck(0.025), 0.8));

    /// <summary>A soft rolled three-note chime before an advertisement.</summary>
    private static Signal AdBreak() => Effect(0.85, s =>
    {
        int[] chord = [72, 76, 79];
        for (var i = 0; i < chord.Length; i++)
        {
            Note(s, i * 0.09, 0.85 - (i * 0.09), Hz(chord[i]), Timbre.Keys, Envelope.Pluck(0.25), 0.55);
        }
    });

    /// <summary>A soft, short click for every button.</summary>
    private static Signal ButtonClick() => Effect(0.07, s =>
    {
        Tone(s, 0, 0.065, 1000, 820, Timbre.Soft, Envelope.Pluck(0.014), 0.8);
        Noise(s, 0, 0.012, Envelope.Pluck(0.003), 0.3, 6000, new Random(7));
    });
}
