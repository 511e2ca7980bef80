using Platform.Audio;
using Platform.Device;

namespace Platform.Tests;

public class PendingAudioDeviceTests
{
    private sealed class CountingDevice : IAudioDevice, IDisposable
    {
        public List<string> Calls { get; } = [];

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add(FormattableString.Invariant($"play {clip.Name} {volume} {loop}"));
            return Calls.Count;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {voice} {volume}"));

        public void Update() => Calls.Add("update");

        public void Dispose() => Calls.Add("dispose");
    }

    [Fact]
    public async Task TheFirstCallWaitsForTheDeviceAndEveryCallReachesIt()
    {
        var real = new CountingDevice();
        var opened = new TaskCompletionSource<IAudioDevice>();
        var pending = new PendingAudioDevice(opened.Task);
        var play = Task.Run(() => pending.Play(new AudioClip("tick", 0.5f), 0.75f, loop: false));
        await Task.Delay(50);
        Assert.False(play.IsCompleted);

        opened.SetResult(real);
        Assert.Equal(1, await play);
        pending.SetVolume(1, 0.5f);
        pending.Update();
        pending.Stop(1);
        pending.Dispose();

        Assert.Equal(["play tick 0.75 False", "volume 1 0.5", "update", "stop 1", "dispose"], real.Calls);
    }

    [Fact]
    public void ADeviceThatFailedToOpenIsToldOnceAndTheGameGoesOnSilently()
    {
        var lines = new MemoryLogSink();
        Log.AddSink(lines);
        try
        {
            var pending = new PendingAudioDevice(Task.FromException<IAudioDevice>(new InvalidOperationException("no card")));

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
