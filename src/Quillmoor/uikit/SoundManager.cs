using Platform.Audio;
using Platform.Device;
using Platform.UI;

namespace Fernhollow;

/// <summary>
/// Plays the catalogue's sounds by id, each on its own element "sound_" + id under this one.
/// Finished one-shot sounds are removed in the next frame; looping ones play until stopped.
/// The sound effects and music switches are read from, and stored through, the running
/// component that implements <see cref="ISoundSwitches"/>; without one every sound is on.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    internal List<SoundInfo> soundInfos = [];

    internal readonly List<PlayingSound> playingAudioSources = [];
    internal readonly List<PlayingSound> loopingAudioSources = [];

    public void Play(string id) => Play(id, false, 0f);

    /// <summary>Plays a catalogue sound once or looping, after <paramref name="playDelay"/> seconds; nothing plays while its type is switched off.</summary>
    public void Play(string id, bool loop, float playDelay)
    {
        var info = GetSoundInfo(id);
        if (info is null)
        {
            Log.Error("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }

        if (!IsOn(info.type))
        {
            return;
        }

        var holder = new Element("sound_" + id);
        holder.SetParent(Element);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = info.audioClip;
        source.Loop = loop;
        source.Volume = info.clipVolume;
        if (playDelay > 0f)
        {
            source.PlayDelayed(playDelay);
        }
        else
        {
            source.Play();
        }

        (loop ? loopingAudioSources : playingAudioSources).Add(new PlayingSound(info, source));
    }

    /// <summary>Stops every playing instance of the id, one-shot and looping.</summary>
    public void Stop(string id) => StopWhere(s => s.soundInfo.id == id);

    /// <summary>Stops every playing sound of the type.</summary>
    public void Stop(SoundType type) => StopWhere(s => s.soundInfo.type == type);

    /// <summary>
    /// Switches a type on or off and stores the choice. Off stops its sounds at once; on starts
    /// its looping catalogue sounds again. Setting the switch it already has changes nothing.
    /// </summary>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        var switches = Switches;
        if (switches is null)
        {
            Log.Warning("[SoundManager] There are no sound settings to keep the " + type + " switch in; it stays on.");
            return;
        }

        if (Read(switches, type) == isOn)
        {
            return;
        }

        if (type == SoundType.Music)
        {
            switches.EnableMusic = isOn;
        }
        else
        {
            switches.EnableSoundFX = isOn;
        }

        if (isOn)
        {
            PlayAtStart(type);
        }
        else
        {
            Stop(type);
        }
    }

    /// <summary>Starts the looping catalogue sounds of the type.</summary>
    public void PlayAtStart(SoundType type)
    {
        foreach (var info in soundInfos.ToArray())
        {
            if (info.type == type && info.playAndLoopOnStart)
            {
                Play(info.id, true, 0f);
            }
        }
    }

    /// <summary>The first catalogue entry with the id, or null.</summary>
    public SoundInfo? GetSoundInfo(string id)
    {
        foreach (var info in soundInfos)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    protected override void Start()
    {
        foreach (var info in soundInfos.ToArray())
        {
            if (info.playAndLoopOnStart)
            {
                Play(info.id, true, 0f);
            }
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < playingAudioSources.Count;)
        {
            var sound = playingAudioSources[i];
            if (sound.audioSource.IsPlaying)
            {
                i++;
                continue;
            }

            sound.audioSource.Element.Destroy();
            playingAudioSources.RemoveAt(i);
        }
    }

    private ISoundSwitches? Switches => World.FindComponent<ISoundSwitches>();

    private static bool Read(ISoundSwitches switches, SoundType type) =>
        type == SoundType.Music ? switches.EnableMusic : switches.EnableSoundFX;

    private bool IsOn(SoundType type) => Switches is not { } switches || Read(switches, type);

    private void StopWhere(Func<PlayingSound, bool> match)
    {
        StopWhere(playingAudioSources, match);
        StopWhere(loopingAudioSources, match);
    }

    private static void StopWhere(List<PlayingSound> sounds, Func<PlayingSound, bool> match)
    {
        for (var i = 0; i < sounds.Count;)
        {
            var sound = sounds[i];
            if (!match(sound))
            {
                i++;
                continue;
            }

            sound.audioSource.Stop();
            sound.audioSource.Element.Destroy();
            sounds.RemoveAt(i);
        }
    }
}
