/*
 * Checks PendingAudioDevice, which stands in front of an audio device that may still be opening.
 * Sounds asked for early get provisional handles and are queued; the first Update after opening
 * passes them on, and the early handles keep working on the real voices. CountingDevice records
 * the calls that get through, and ManualTime controls how old a queued sound is. The tests give
 * the device either as a task or as a function that BeginOpening runs on a worker.
 */
using Platform.Audio;
using Platform.Device;

namespace Platform.Tests;

public class PendingAudioDeviceTests
{
    private static readonly AudioClip Music = new("music", 30f);
    private static readonly AudioClip Tick = new("tick", 0.5f);

    /// <summary>
    /// Records calls as text in the order they arrive. Numbers are formatted with the invariant
    /// culture, so 0.25 reads the same on any machine.
    /// </summary>
    private sealed class CountingDevice : IAudioDevice, IDisposable
    {
        public List<string> Calls { get; } = [];

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add(FormattableString.Invariant($"play {clip.Name} {volume} {loop}"));
            // The voice handle is the length of the log after this call is added, so a first play
            // gives 1 and a play logged as the sixth call gives 6.
            return Calls.Count;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {voice} {volume}"));

        public void Update() => Calls.Add("update");

        public void Dispose() => Calls.Add("dispose");
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class ManualTime : TimeProvider
    {
        public long Ticks { get; set; }

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, which lets Advance add by.Ticks without
        /// converting.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    [Fact]
    public async Task NothingWaitsWhileTheDeviceOpensAndTheSoundsAskedForMeanwhileStartOnceItIsOpen()
    {
        var real = new CountingDevice();
        var opened = new TaskCompletionSource<IAudioDevice>();
        var pending = new PendingAudioDevice(opened.Task);

        // the frame's update and the first sounds come before the device: none of them waits
        var music = -1;
        var tick = -1;
        // Run on another thread with a time limit, so a call that blocks on the unopened device
        // fails the test instead of hanging it.
        var early = Task.Run(() =>
        {
            pending.Update();
            music = pending.Play(Music, 0.5f, loop: true);
            tick = pending.Play(Tick, 1f, loop: false);
            pending.SetVolume(music, 0.25f);
        });
        await early.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(music >= PendingAudioDevice.FirstEarlyVoice);
        Assert.NotEqual(music, tick);
        Assert.Empty(real.Calls);

        opened.SetResult(real);
        // The update hands over the queue in order before it updates the device. The volume set
        // meanwhile is folded in, so the music starts at 0.25 and no separate volume call is made.
        pending.Update();
        Assert.Equal(["play music 0.25 True", "play tick 1 False", "update"], real.Calls);

        // the early handles go on reaching their voices; later sounds get the device's own
        pending.SetVolume(music, 0.75f);
        pending.Stop(music);
        // Three calls were logged at the handover, then a volume and a stop, so this play is the
        // sixth and returns the device's own handle 6.
        Assert.Equal(6, pending.Play(Tick, 1f, loop: false));
        pending.Stop(6);
        pending.Dispose();
        Assert.Equal(["volume 1 0.75", "stop 1", "play tick 1 False", "stop 6", "dispose"], real.Calls[3..]);
    }

    [Fact]
    public void ASoundStoppedBeforeTheDeviceOpenedNeverPlaysAndAShortOneThatWaitedTooLongIsDropped()
    {
        var real = new CountingDevice();
        var time = new ManualTime();
        var pending = new PendingAudioDevice(() => real, time);
        var stopped = pending.Play(Music, 1f, loop: true);
        pending.Stop(stopped);
        pending.Play(Tick, 1f, loop: false);
        // One millisecond past the limit makes the first tick too old to start. The two sounds
        // queued next are fresh, and their volume of 0.5 tells them apart from the earlier ones at
        // 1.
        time.Advance(PendingAudioDevice.LatestLateStart + TimeSpan.FromMilliseconds(1));
        pending.Play(Music, 0.5f, loop: true);
        pending.Play(Tick, 0.5f, loop: false);

        pending.BeginOpening();
        // The device opens on a worker, so Update is repeated until calls come through, for at
        // most ten seconds.
        Assert.True(SpinWait.SpinUntil(() => { pending.Update(); return real.Calls.Count > 0; }, TimeSpan.FromSeconds(10)));
        Assert.Equal(["play music 0.5 True", "play tick 0.5 False", "update"], real.Calls);
    }

    [Fact]
    public void OnlyBeginOpeningOpensTheDeviceOnAWorkerAndADeviceNeverBegunIsNotOpenedToBeClosed()
    {
        var opens = 0;
        var pending = new PendingAudioDevice(() =>
        {
            // Counted atomically because the opening runs on a worker thread.
            Interlocked.Increment(ref opens);
            return new CountingDevice();
        });
        pending.Play(Tick, 1f, loop: false);
        pending.Update();
        pending.Dispose();
        Assert.Equal(0, opens);

        var begun = new PendingAudioDevice(() =>
        {
            Interlocked.Increment(ref opens);
            return new CountingDevice();
        });
        begun.BeginOpening();
        // A second call must not open a second device; the count stays at one.
        begun.BeginOpening();
        Assert.IsType<CountingDevice>(begun.Device);
        begun.Dispose();
        Assert.Equal(1, opens);
    }

    [Fact]
    public void ADeviceThatFailedToOpenIsToldOnceAndTheGameGoesOnSilently()
    {
        var lines = new MemoryLogSink();
        // The log's sinks are shared by the whole process, so the sink is taken out again in the
        // finally block even when an assertion fails.
        Log.AddSink(lines);
        try
        {
            var pending = new PendingAudioDevice(Task.FromException<IAudioDevice>(new InvalidOperationException("no card")));

            // The opening has already failed, so Play answers -1 instead of an early handle. Play,
            // Update and Dispose all meet the failure, yet the warning is written once.
            Assert.Equal(-1, pending.Play(new AudioClip("tick", 0.5f), 1f, loop: false));
            pending.Update();
            pending.Dispose();

            Assert.IsType<SilentAudioDevice>(pending.Device);
            Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no card", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(lines);
        }
    }
}
