/*
 * Carries one sound's clip and settings from SoundCatalogue to SoundManager, which copies clip and
 * volume to a new audio source at each play.
 */
using Platform.Audio;

namespace Fernhollow;

/// <summary>One entry of the sound catalogue.</summary>
public sealed class SoundInfo
{
    internal string id = string.Empty;
    internal AudioClip? audioClip;
    internal SoundType type;
    internal bool playAndLoopOnStart;
    internal float clipVolume = 1f;

    public string Id => id;
    public AudioClip? AudioClip => audioClip;
    public SoundType Type => type;
    public bool PlayAndLoopOnStart => playAndLoopOnStart;
    public float ClipVolume => clipVolume;
}
