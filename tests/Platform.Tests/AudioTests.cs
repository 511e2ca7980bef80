/*
 * Checks how an AudioSource reports and ends playback as game time passes, and how
 * AudioClip.FromWav gets a length from a file. The playback tests build a world around an audio
 * device, enter it, advance it in fixed steps and compare IsPlaying with the lines a recording
 * device has logged. The WAV test needs no world: it writes small files, built field by field,
 * into a temporary folder that the constructor creates and Dispose deletes. xUnit makes a new
 * instance for each test, so tests do not share that folder.
 */
using System.Globalization;
using Platform.Audio;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the steps add up without rounding and the tests
    /// can expect a change on an exact frame and the exact text "0.25" in the log.
    /// </summary>
    private const float Step = 0.125f;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private World MakeWorld(IAudioDevice device)
    {
        var world = new World(new WorldServices
        {
            Files = new FileStore(folder),
            Credentials = new MemoryCredentialStore(),
            Device = new DeviceInfo("test", "Test"),
            UrlOpener = new RecordingUrlOpener(),
            AudioDevice = device,
            ContinueAfterErrors = false,
        });
        return world;
    }

    /// <summary>Plays a half-second clip after a delay and samples IsPlaying every frame.</summary>
    private List<bool> PlayDelayed(IAudioDevice device, out AudioSource source)
    {
        var world = MakeWorld(device);
        using (world.Enter())
        {
            var e = new Element("sound_tick");
            source = e.AddComponent<AudioSource>();
            source.Clip = new AudioClip("tick", 0.5f);
            e.SetParent(world.Canvas.Root);
            source.PlayDelayed(0.25f);
            var samples = new List<bool>();
            // Eight steps reach 1 s, past the clip's end at 0.25 + 0.5 = 0.75 s, so the samples
            // cover the wait, the sound and the silence after it.
            for (var i = 0; i < 8; i++)
            {
                world.Frame(Step);
                samples.Add(source.IsPlaying);
            }

            return samples;
        }
    }

    [Fact]
    public void IsPlayingFollowsGameTimeWithOrWithoutASoundDevice()
    {
        var device = new RecordingDevice();
        var withDevice = PlayDelayed(device, out _);
        var silent = PlayDelayed(new SilentAudioDevice(), out _);

        // The wait already counts as playing. The fifth sample, at 0.625 s, is the last true one;
        // the sixth falls exactly on the end at 0.75 s and is false.
        Assert.Equal([true, true, true, true, true, false, false, false], withDevice);
        Assert.Equal(withDevice, silent);
        // The device hears of the sound only once the delay is over, and a clip that runs out by
        // itself sends no stop.
        Assert.Equal(["play tick at 0.25 s"], device.Log);
    }

    [Fact]
    public void AFinishedSourceForgetsItsVoiceSoStoppingItCannotCutAnotherSound()
    {
        var device = new RecordingDevice();
        PlayDelayed(device, out var source);
        var world = MakeWorld(device);
        using (world.Enter())
        {
            source.Stop();
        }

        // The recording device gives every sound voice 1, so a stop sent for the finished clip
        // would hit whatever holds that voice now.
        Assert.DoesNotContain(device.Log, l => l.StartsWith("stop", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoopingSourcePlaysUntilStoppedAndStopsWithItsElement()
    {
        var device = new RecordingDevice();
        var world = MakeWorld(device);
        using (world.Enter())
        {
            var e = new Element("music");
            var source = e.AddComponent<AudioSource>();
            source.Clip = new AudioClip("music", 0.5f);
            source.Loop = true;
            e.SetParent(world.Canvas.Root);
            source.Play();
            // Twenty steps make 2.5 s, five times the clip's length, so a source that ignored Loop
            // would be silent by then.
            for (var i = 0; i < 20; i++)
            {
                world.Frame(Step);
            }

            Assert.True(source.IsPlaying);
            e.SetActive(false);
            Assert.False(source.IsPlaying);
            // A single play entry shows that repeating is left to the device, and switching the
            // element off is what stops the voice.
            Assert.Equal(["play music at 0 s", "stop voice 1"], device.Log);
        }
    }

    [Fact]
    public void AWavHeaderGivesTheClipLengthAndABrokenFileAClearError()
    {
        var good = Path.Combine(folder, "good.wav");
        // 8000 samples of 2 bytes are 16000 bytes a second, so 4000 bytes last 0.25 s.
        File.WriteAllBytes(good, Wav(sampleRate: 8000, channels: 1, bitsPerSample: 16, dataBytes: 4000, dataSizeField: 4000));
        var endless = Path.Combine(folder, "endless.wav");
        // The size field claims far more than the 1600 bytes that follow. The expected 0.1 s is
        // 1600 / 16000, so the length has to come from the data present.
        File.WriteAllBytes(endless, Wav(sampleRate: 8000, channels: 1, bitsPerSample: 16, dataBytes: 1600, dataSizeField: uint.MaxValue));
        var text = Path.Combine(folder, "text.wav");
        File.WriteAllText(text, "this is not a sound at all");
        var huge = Path.Combine(folder, "huge.wav");
        var bytes = Wav(sampleRate: 8000, channels: 1, bitsPerSample: 16, dataBytes: 0, dataSizeField: 0);
        // Offset 16 is the size of the "fmt " chunk, after "RIFF", the file size, "WAVE" and the
        // chunk's name at 4 bytes each.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(bytes, 16);
        File.WriteAllBytes(huge, bytes);

        Assert.Equal(0.25f, AudioClip.FromWav("good", good).Length, 4);
        Assert.Equal(0.1f, AudioClip.FromWav("endless", endless).Length, 4);
        Assert.Contains("text.wav", Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("text", text)).Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("huge", huge));
    }

    /// <summary>
    /// Builds a PCM file in memory. The data size written in the header is separate from the number
    /// of zero bytes appended, so a test can make the two disagree.
    /// </summary>
    private static byte[] Wav(int sampleRate, short channels, short bitsPerSample, int dataBytes, uint dataSizeField)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data chunk's header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bitsPerSample / 8);
        w.Write((short)(channels * bitsPerSample / 8));
        w.Write(bitsPerSample);
        w.Write("data"u8);
        w.Write(dataSizeField);
        w.Write(new byte[dataBytes]);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A device that records what it is asked, with the game time, and hands out voice 1 again and again.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Log { get; } = [];

        public int Play(AudioClip clip, float volume, bool loop)
        {
            // Reads the clock of the current world, so a sound may only start while a world is
            // entered.
            Log.Add($"play {clip.Name} at {World.Current.Clock.Time.ToString(CultureInfo.InvariantCulture)} s");
            return 1;
        }

        public void Stop(int voice) => Log.Add($"stop voice {voice}");

        public void SetVolume(int voice, float volume)
        {
        }

        public void Update()
        {
        }
    }
}
