using Platform.Device;

namespace Platform.Audio;

/// <summary>
/// A sound device opened on another thread, so that opening it holds up neither the window nor
/// the first frames. It opens from <see cref="BeginOpening"/> on (or was handed over opening
/// already). Sounds asked for before it is open get handles of their own and start at the first
/// update after it has opened: a looping one always, a short one only if it is still due (asked
/// for at most <see cref="LatestLateStart"/> before), as a click heard late is worse than none.
/// Nothing waits for the device but <see cref="Device"/> and <see cref="Dispose"/>. A device that
/// could not be opened is logged and replaced by the silent one: the game goes on without sound.
/// All calls but the opening itself come from the game's thread.
/// </summary>
public sealed class PendingAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The first handle of a sound asked for before the device opened; the device's own handles stay below.</summary>
    public const int FirstEarlyVoice = 1 << 30;

    /// <summary>How late a short sound asked for before the device opened may still start.</summary>
    public static readonly TimeSpan LatestLateStart = TimeSpan.FromSeconds(0.5);

    private readonly Func<IAudioDevice>? open;
    private readonly TimeProvider time;
    private readonly List<EarlySound> waiting = [];
    private readonly Dictionary<int, int> started = [];
    private Task<IAudioDevice>? opening;
    private IAudioDevice? device;
    private int nextEarly = FirstEarlyVoice;

    /// <summary>A device already being opened.</summary>
    public PendingAudioDevice(Task<IAudioDevice> opening, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(opening);
        this.opening = opening;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>A device that <paramref name="open"/> opens on a worker once <see cref="BeginOpening"/> is called.</summary>
    public PendingAudioDevice(Func<IAudioDevice> open, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(open);
        this.open = open;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The device: waits for it to open, and opens it here when that had not begun.</summary>
    public IAudioDevice Device => device ??= Take();

    /// <summary>Starts opening the device on a worker; nothing happens when it has begun already.</summary>
    public void BeginOpening()
    {
        if (device is null && opening is null && open is not null)
        {
            opening = Task.Run(open);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Opened() is { } ready)
        {
            return ready.Play(clip, volume, loop);
        }

        var handle = nextEarly++;
        waiting.Add(new EarlySound(handle, clip, volume, loop, time.GetTimestamp()));
        return handle;
    }

    public void Stop(int voice)
    {
        if (voice < FirstEarlyVoice)
        {
            Opened()?.Stop(voice);
        }
        else if (waiting.RemoveAll(s => s.Handle == voice) == 0 && started.Remove(voice, out var real))
        {
            Opened()?.Stop(real);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voice < FirstEarlyVoice)
        {
            Opened()?.SetVolume(voice, volume);
            return;
        }

        var k = waiting.FindIndex(s => s.Handle == voice);
        if (k >= 0)
        {
            waiting[k] = waiting[k] with { Volume = volume };
        }
        else if (started.TryGetValue(voice, out var real))
        {
            Opened()?.SetVolume(real, volume);
        }
    }

    /// <summary>Once the device is open: starts the sounds that waited for it, then updates it. Until then there is nothing to update.</summary>
    public void Update()
    {
        if (Opened() is not { } ready)
        {
            return;
        }

        if (waiting.Count > 0)
        {
            StartWaiting(ready);
        }

        ready.Update();
    }

    /// <summary>Closes the device; one that never began to open is not opened for it.</summary>
    public void Dispose()
    {
        waiting.Clear();
        if (device is not null || opening is not null)
        {
            (Device as IDisposable)?.Dispose();
        }
    }

    private IAudioDevice? Opened() => device ?? (opening is { IsCompleted: true } ? device = Take() : null);

    private void StartWaiting(IAudioDevice ready)
    {
        foreach (var sound in waiting)
        {
            if (sound.Loop || time.GetElapsedTime(sound.AskedAt) <= LatestLateStart)
            {
                started[sound.Handle] = ready.Play(sound.Clip, sound.Volume, sound.Loop);
            }
        }

        waiting.Clear();
    }

    private IAudioDevice Take()
    {
        try
        {
            return (opening ?? Task.FromResult(open!())).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"the sound device could not be opened ({e.Message}); the game goes on without sound");
            return new SilentAudioDevice();
        }
    }

    private readonly record struct EarlySound(int Handle, AudioClip Clip, float Volume, bool Loop, long AskedAt);
}
