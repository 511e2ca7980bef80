using Platform.Device;

namespace Platform.Sdk;

/// <summary>
/// A provider's own thread for its callbacks, the way outside SDKs call back from threads of
/// theirs. Callbacks run one at a time in the order posted; the thread starts when work
/// arrives and ends when none is left, so nothing has to be stopped when the app stops. A
/// callback logs to the log of the code that posted it, so each game's providers log to it.
/// </summary>
public sealed class SdkCallbackThread
{
    private readonly string name;
    private readonly Queue<(Action Callback, LogSinks Log)> queue = new();
    private readonly object gate = new();
    private int unfinished;
    private bool running;

    public SdkCallbackThread(string name)
    {
        this.name = name;
    }

    /// <summary>Queues a callback; safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            queue.Enqueue((callback, Log.Current));
            unfinished++;
            if (running)
            {
                return;
            }

            running = true;
        }

        new Thread(Drain) { IsBackground = true, Name = name }.Start();
    }

    /// <summary>Waits until every callback posted so far has run; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (unfinished > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return unfinished == 0;
                }
            }

            return true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            (Action Callback, LogSinks Log) next;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                next = queue.Dequeue();
            }

            using (Log.Enter(next.Log))
            {
                try
                {
                    next.Callback();
                }
                catch (Exception e)
                {
                    // a listener that throws must not take the provider's thread down with it
                    Log.Error($"[{name}] a callback failed: {e.GetType().Name}: {e.Message}");
                }
            }

            lock (gate)
            {
                unfinished--;
                Monitor.PulseAll(gate);
            }
        }
    }
}
