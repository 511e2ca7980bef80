namespace Platform.Audio;

/// <summary>Where sounds are heard. The silent device is used when there is no sound card.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; returns a voice handle, or -1 if it cannot be played.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame, for devices that stream.</summary>
    void Update();
}
