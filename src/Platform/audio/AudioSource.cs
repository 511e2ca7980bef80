using Platform.UI;

namespace Platform.Audio;

/// <summary>
/// Plays a clip once or looping, with a volume and an optional start delay. Whether it is
/// playing follows game time, so it behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private double startAt;
    private bool scheduled;
    private bool started;
    private int voice = -1;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice >= 0)
            {
                World.AudioDevice.SetVolume(voice, volume);
            }
        }
    }

    /// <summary>
    /// True from the call to play (its delay included) until the clip's length of game time has
    /// passed after its start, or it is stopped; a looping source plays until stopped.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!scheduled || Clip is null)
            {
                return false;
            }

            return Loop || World.Clock.Time < startAt + Clip.Length;
        }
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delay)
    {
        Stop();
        if (Clip is null)
        {
            return;
        }

        startAt = World.Clock.Time + Math.Max(0f, delay);
        scheduled = true;
        started = false;
        StartIfDue();
    }

    public void Stop()
    {
        if (voice >= 0)
        {
            World.AudioDevice.Stop(voice);
        }

        voice = -1;
        scheduled = false;
        started = false;
    }

    protected internal override void Update()
    {
        StartIfDue();
        if (started && voice >= 0 && !IsPlaying)
        {
            // the device has finished the clip; its voice may already serve another sound
            voice = -1;
        }
    }

    private void StartIfDue()
    {
        if (scheduled && !started && Clip is not null && World.Clock.Time >= startAt - 1e-6)
        {
            started = true;
            voice = World.AudioDevice.Play(Clip, volume, Loop);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override Component CloneShallow()
    {
        var c = (AudioSource)base.CloneShallow();
        c.voice = -1;
        c.scheduled = false;
        c.started = false;
        return c;
    }
}
