/*
 * Turns play requests into numbered voices on Raylib's audio device. Open hands out this class
 * only once Raylib reports the device ready; Play then starts a voice and returns the id that Stop
 * and SetVolume take. Update has to be called regularly, because it feeds the streaming voices and
 * releases the one-shot voices that have finished. Loaded sounds stay in memory until Dispose,
 * while a voice lasts until Stop, its own end or Dispose.
 */
using Platform.Audio;
using Platform.Device;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Plays clips through Raylib. Each file is loaded once; every play is its own voice (an alias
/// of the loaded sound) so the same clip can overlap itself. Looping voices stream the file,
/// which loops without a gap.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths that failed to load, as a sound or as a stream; Play turns them away at once, so a bad
    /// file is tried and logged once.
    /// </summary>
    private readonly HashSet<string> unplayable = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Scratch list for Update, kept between calls to avoid a new list each time; it is empty again
    /// when Update returns.
    /// </summary>
    private readonly List<int> ended = [];
    /// <summary>
    /// Ids count up from 1 and are not reused when a voice ends, so a late Stop on an old id cannot
    /// hit a newer voice.
    /// </summary>
    private int nextVoice = 1;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Streams tells which handle is live: Music when true, Sound when false. The other is left at
    /// default and must not be passed to Raylib.
    /// </summary>
    private readonly record struct Voice(Sound Sound, Music Music, bool Streams);

    /// <summary>Raylib's audio, or the silent device (logged) when no sound device opens.</summary>
    public static IAudioDevice Open()
    {
        // Comes before InitAudioDevice, since opening the device is what can set off ALSA's
        // messages.
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no sound device could be opened; the game goes on without sound");
            return new SilentAudioDevice();
        }

        return new RaylibAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Path is not { } path || unplayable.Contains(path))
        {
            return -1;
        }

        Voice voice;
        if (loop)
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music))
            {
                return Unplayable(clip);
            }

            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            voice = new Voice(default, music, true);
        }
        else
        {
            if (!loaded.TryGetValue(path, out var sound))
            {
                sound = Raylib.LoadSound(path);
                if (!Raylib.IsSoundValid(sound))
                {
                    return Unplayable(clip);
                }

                loaded.Add(path, sound);
            }

            // An alias shares the loaded sound's samples but has its own playback state and
            // volume, so two plays of one clip do not disturb each other.
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            voice = new Voice(alias, default, false);
        }

        var id = nextVoice++;
        voices.Add(id, voice);
        return id;
    }

    public void Stop(int voice)
    {
        // An unknown id, such as -1 from a failed Play or a voice already ended, does nothing.
        if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.Streams)
        {
            Raylib.SetMusicVolume(v.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            if (v.Streams)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                ended.Add(id);
            }
        }

        // Stop removes entries from voices, so it runs after the walk over that dictionary.
        foreach (var id in ended)
        {
            Stop(id);
        }

        ended.Clear();
    }

    private int Unplayable(AudioClip clip)
    {
        unplayable.Add(clip.Path!);
        Log.Warning($"sound '{clip.Name}' cannot be played from '{clip.Path}'; it stays silent");
        return -1;
    }

    private static void Release(Voice v)
    {
        if (v.Streams)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last, after
        // everything that plays on it is released.
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var sound in loaded.Values)
        {
            Raylib.UnloadSound(sound);
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
