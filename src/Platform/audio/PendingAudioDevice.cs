using Platform.Device;

namespace Platform.Audio;

/// <summary>
/// A sound device that is still being opened on another thread, so that opening it does not
/// hold up the window. The first call that needs it waits for it; a device that could not be
/// opened is logged and replaced by the silent one, so the game goes on without sound.
/// </summary>
public sealed class PendingAudioDevice : IAudioDevice, IDisposable
{
    private readonly Task<IAudioDevice> opening;
    private IAudioDevice? device;

    public PendingAudioDevice(Task<IAudioDevice> opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        this.opening = opening;
    }

    /// <summary>The device, once it is open; waits for it the first time.</summary>
    public IAudioDevice Device => device ??= Open();

    public int Play(AudioClip clip, float volume, bool loop) => Device.Play(clip, volume, loop);

    public void Stop(int voice) => Device.Stop(voice);

    public void SetVolume(int voice, float volume) => Device.SetVolume(voice, volume);

    public void Update() => Device.Update();

    public void Dispose() => (Device as IDisposable)?.Dispose();

    private IAudioDevice Open()
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"the sound device could not be opened ({e.Message}); the game goes on without sound");
            return new SilentAudioDevice();
        }
    }
}
