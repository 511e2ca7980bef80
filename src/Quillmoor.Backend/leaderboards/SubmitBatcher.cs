using System.Threading.Channels;

namespace Quillmoor.Backend;

/// <summary>
/// Group commit of improved values: submits waiting at the same moment go to the store in one
/// transaction, and each is answered only after that transaction committed. One sync to disk
/// then serves a whole batch, which is what lets durable submits keep up under load. The next
/// batch gathers while one commits, so a submit waits for at most the commit in flight and its
/// own. Only one is ever in flight: every batch takes the reaching-order counter's row lock
/// until it commits, so a second one sent early would only wait in the store, and what came
/// after it would wait for three commits. The values of one call are never split between batches.
/// </summary>
internal sealed class SubmitBatcher : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<IReadOnlyList<SubmitWrite>, CancellationToken, Task<IReadOnlyList<SubmitOutcome>>> commit;
    private readonly Task loop;

    public SubmitBatcher(Func<IReadOnlyList<SubmitWrite>, CancellationToken, Task<IReadOnlyList<SubmitOutcome>>> commit)
    {
        this.commit = commit;
        loop = Task.Run(RunAsync);
    }

    /// <summary>The outcome of each write, in order, once the transaction holding them all has committed.</summary>
    public Task<SubmitOutcome[]> SubmitAsync(IReadOnlyList<SubmitWrite> writes)
    {
        var pending = new Pending(writes, new TaskCompletionSource<SubmitOutcome[]>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The backend is shutting down.");
        }

        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        // what is queued still commits; only then does the loop end
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        Pending? carried = null;
        while (carried is not null || await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<Pending>();
            var writes = 0;
            if (carried is not null)
            {
                batch.Add(carried);
                writes = carried.Writes.Count;
                carried = null;
            }

            while (queue.Reader.TryRead(out var next))
            {
                if (writes > 0 && writes + next.Writes.Count > MaxBatch)
                {
                    carried = next;
                    break;
                }

                batch.Add(next);
                writes += next.Writes.Count;
            }

            await CommitAsync(batch, writes).ConfigureAwait(false);
        }
    }

    private async Task CommitAsync(List<Pending> batch, int writes)
    {
        try
        {
            var all = new List<SubmitWrite>(writes);
            foreach (var pending in batch)
            {
                all.AddRange(pending.Writes);
            }

            var outcomes = await commit(all, CancellationToken.None).ConfigureAwait(false);
            var at = 0;
            foreach (var pending in batch)
            {
                var own = new SubmitOutcome[pending.Writes.Count];
                for (var k = 0; k < own.Length; k++)
                {
                    own[k] = outcomes[at++];
                }

                pending.Done.TrySetResult(own);
            }
        }
        catch (Exception e)
        {
            foreach (var pending in batch)
            {
                pending.Done.TrySetException(e);
            }
        }
    }

    private sealed record Pending(IReadOnlyList<SubmitWrite> Writes, TaskCompletionSource<SubmitOutcome[]> Done);
}
