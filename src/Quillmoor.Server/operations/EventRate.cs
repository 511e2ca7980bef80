using Quillmoor.Backend;

namespace Quillmoor.Server.Operations;

/// <summary>
/// Events stored per second lately, from the backend's running count sampled at each look: over
/// the last minute once there is a sample that old, else since the first sample.
/// </summary>
public sealed class EventRate
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly GameBackend backend;
    private readonly TimeProvider clock;
    private readonly Queue<(DateTimeOffset At, long Stored)> samples = new();
    private readonly Lock gate = new();

    public EventRate(GameBackend backend, TimeProvider clock)
    {
        this.backend = backend;
        this.clock = clock;
        samples.Enqueue((clock.GetUtcNow(), backend.Events.StoredSinceOpen));
    }

    /// <summary>Events a second, or null when no time has passed since the first sample.</summary>
    public double? PerSecond()
    {
        var now = clock.GetUtcNow();
        var stored = backend.Events.StoredSinceOpen;
        lock (gate)
        {
            // keep the newest sample that is at least a window old as the base
            while (samples.Count > 1 && now - samples.ElementAt(1).At >= Window)
            {
                samples.Dequeue();
            }

            var (at, then) = samples.Peek();
            samples.Enqueue((now, stored));
            var seconds = (now - at).TotalSeconds;
            return seconds <= 0 ? null : (stored - then) / seconds;
        }
    }
}
