/*
 * Emits a 44-byte header and then the samples in one forward pass, so the sizes are computed from
 * the sample count up front.
 */
namespace SoundGen;

/// <summary>Writes a signal as a 16-bit PCM mono WAV file.</summary>
internal static class WavFile
{
    public static void Write(string path, Signal signal)
    {
        const short Channels = 1;
        const short BitsPerSample = 16;
        const short BlockAlign = Channels * BitsPerSample / 8;
        var dataBytes = signal.Samples.Length * BlockAlign;
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Counts what follows this field: the 44-byte header less its first 8 bytes, plus the
        // data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(Channels);
        w.Write(signal.SampleRate);
        w.Write(signal.SampleRate * BlockAlign);
        w.Write(BlockAlign);
        w.Write(BitsPerSample);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in signal.Samples)
        {
            // Clamping first keeps a sample such as 1.2 from overflowing the cast; full scale
            // becomes ±32767.
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
