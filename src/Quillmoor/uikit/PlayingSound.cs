using Platform.Audio;

namespace Fernhollow;

/// <summary>A catalogue sound and the source that plays it.</summary>
public sealed class PlayingSound
{
    internal readonly SoundInfo soundInfo;
    internal readonly AudioSource audioSource;

    internal PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
    {
        this.soundInfo = soundInfo;
        this.audioSource = audioSource;
    }
}
