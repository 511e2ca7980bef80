/*
 * Gives a test its own folder under the system temp path, filled with three sound files by the
 * constructor. Tests add JSON files through Write and pass Path to the loaders; Dispose deletes
 * the whole tree.
 */
namespace Quillmoor.Tests.UIKit;

/// <summary>
/// A temporary content folder holding "sounds/ok.wav" (a 0.25 s clip), "sounds/broken.wav" (not
/// a WAV file) and "sounds/empty.wav" (a WAV file without samples).
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmoor-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "sounds"));
        // Integer division gives 5512 samples, just under 0.25 s at 22050 per second.
        File.WriteAllBytes(System.IO.Path.Combine(Path, "sounds", "ok.wav"), Wav(22050 / 4));
        File.WriteAllBytes(System.IO.Path.Combine(Path, "sounds", "empty.wav"), Wav(0));
        File.WriteAllText(System.IO.Path.Combine(Path, "sounds", "broken.wav"), "not a sound");
    }

    public string Path { get; }

    public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(Path, name), text);

    public void Dispose() => Directory.Delete(Path, recursive: true);

    private static byte[] Wav(int samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first eight bytes: 36 header bytes plus two per sample,
        // so 5512 samples give 11060.
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(22050);
        w.Write(44100);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
