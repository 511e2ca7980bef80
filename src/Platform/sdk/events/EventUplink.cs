using Platform.Device;
using Platform.Sdk.Backend;
using Platform.Sdk.Server;
using Quillmoor.Contracts;

namespace Platform.Sdk.Events;

/// <summary>
/// Sends the queue's events to the makers' server in batches, away from the game thread: the
/// oldest first, at most <see cref="MaxEvents"/> and <see cref="MaxBytes"/> of JSON a batch, one
/// run's events in a batch. A batch the server has leaves the queue; a failed one is tried again
/// after <see cref="EventBackoff"/>; one the server refuses as malformed is halved until the
/// event it refuses is found, and that event is dropped and counted. Without a server (offline,
/// or not signed in yet) the events wait.
/// </summary>
public sealed class EventUplink : IAsyncDisposable
{
    public const int MaxEvents = 500;

    // the server takes 256 KiB; a margin for the batch's own fields
    public const int MaxBytes = 200 * 1024;
    private const string Tag = "[EventUplink] ";

    private readonly EventQueue queue;
    private readonly string installation;
    private readonly Func<IMakersClient?> server;
    private readonly EventBackoff backoff;
    private readonly Func<TimeSpan, CancellationToken, Task> wait;
    private readonly TimeSpan idle;
    private readonly LogSinks log;
    private readonly CancellationTokenSource stopping = new();
    private readonly Random random = new();
    private Task? running;
    private long sent;
    private int failuresInRow;

    /// <param name="server">The makers' client when the game can send now, else null.</param>
    /// <param name="wait">Waits out a pause; <see cref="Task.Delay(TimeSpan, CancellationToken)"/> unless a test watches the pauses.</param>
    /// <param name="idle">How often an empty queue, or one without a server, is looked at again.</param>
    public EventUplink(EventQueue queue, string installation, Func<IMakersClient?> server, EventBackoff? backoff = null, Func<TimeSpan, CancellationToken, Task>? wait = null, TimeSpan? idle = null)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentException.ThrowIfNullOrEmpty(installation);
        ArgumentNullException.ThrowIfNull(server);
        this.queue = queue;
        this.installation = installation;
        this.server = server;
        this.backoff = backoff ?? new EventBackoff();
        this.wait = wait ?? Task.Delay;
        this.idle = idle ?? TimeSpan.FromSeconds(2);
        log = Log.Current;
    }

    /// <summary>Events the server has taken in this run.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Failed tries since the last batch that went through.</summary>
    public int FailuresInRow => Volatile.Read(ref failuresInRow);

    public void Start() => running ??= Task.Run(() => Loop(stopping.Token));

    /// <summary>One turn of the sender: sends one batch when there is one and a server to take it; false when it did not.</summary>
    public async Task<bool> SendOnceAsync(int limit, CancellationToken cancellationToken)
    {
        if (server() is not { } client)
        {
            return false;
        }

        var batch = queue.Peek(limit, MaxBytes);
        if (batch.Count == 0)
        {
            return false;
        }

        var items = new EventItem?[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            items[i] = new EventItem(e.Seq, e.Name, e.Params, e.ClientTime);
        }

        await client.SendEventsAsync(new EventBatchBody(installation, batch[0].Session, items), cancellationToken).ConfigureAwait(false);
        queue.Acknowledge(batch[^1].Seq);
        Interlocked.Add(ref sent, batch.Count);
        return true;
    }

    private async Task Loop(CancellationToken cancellationToken)
    {
        var limit = MaxEvents;
        while (!cancellationToken.IsCancellationRequested)
        {
            TimeSpan pause;
            try
            {
                if (await SendOnceAsync(limit, cancellationToken).ConfigureAwait(false))
                {
                    Volatile.Write(ref failuresInRow, 0);
                    limit = MaxEvents;
                    continue;
                }

                pause = idle;
            }
            catch (BackendCallException e) when (e.Code == BackendErrorCode.InvalidParams)
            {
                if (limit > 1 && queue.Pending > 1)
                {
                    // one event in the batch is refused: halves find it
                    limit = Math.Max(1, Math.Min(limit, queue.Pending) / 2);
                    continue;
                }

                var refused = queue.Peek(1, MaxBytes);
                if (refused.Count == 1)
                {
                    log.Warning($"{Tag}the server refuses the event '{refused[0].Name}' ({e.Message}); it is dropped");
                    queue.Discard(refused[0].Seq, "refused");
                }

                limit = MaxEvents;
                continue;
            }
            catch (BackendCallException e)
            {
                var failures = Interlocked.Increment(ref failuresInRow);
                pause = backoff.Delay(failures, e.RetryAfter, random.NextDouble());
                if (failures == 1)
                {
                    log.Info($"{Tag}events wait for the server ({e.Message}); tried again in {pause.TotalSeconds:0} s");
                }
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                return;
            }

            try
            {
                await wait(pause, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (running is { } task)
        {
            await task.ConfigureAwait(false);
        }

        stopping.Dispose();
    }
}
