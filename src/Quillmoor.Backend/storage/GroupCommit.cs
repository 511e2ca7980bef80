using System.Threading.Channels;

namespace Quillmoor.Backend;

/// <summary>
/// Group commit: writes waiting at the same moment go to the store in one transaction, and each
/// call is answered only after that transaction committed, so one sync to disk serves a whole
/// batch, which is what lets durable writes keep up under load. The next batch gathers while one
/// commits, so a call waits for at most the commit in flight and its own. Only one is ever in
/// flight (the submits' batches take the reaching-order counter's row lock until they commit, so a
/// second one sent early would only wait in the store). The writes of one call are never split
/// between batches. The leaderboards' improved values and the games' accepted input batches are
/// committed this way.
/// </summary>
internal sealed class GroupCommit<TWrite, TOutcome> : IAsyncDisposable
{
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<IReadOnlyList<TWrite>, CancellationToken, Task<IReadOnlyList<TOutcome>>> commit;
    private readonly int maxBatch;
    private readonly Task loop;

    /// <param name="commit">Writes every write of a batch in one transaction, answering an outcome for each, in order.</param>
    /// <param name="maxBatch">The most writes a transaction takes; one call's writes are never split, so a larger call goes alone.</param>
    public GroupCommit(Func<IReadOnlyList<TWrite>, CancellationToken, Task<IReadOnlyList<TOutcome>>> commit, int maxBatch)
    {
        this.commit = commit;
        this.maxBatch = maxBatch;
        loop = Task.Run(RunAsync);
    }

    /// <summary>The outcome of each write, in order, once the transaction holding them all has committed.</summary>
    public Task<TOutcome[]> SubmitAsync(IReadOnlyList<TWrite> writes)
    {
        var pending = new Pending(writes, new TaskCompletionSource<TOutcome[]>(TaskCreationOptions.RunContinuationsAsynchronously));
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
                if (writes > 0 && writes + next.Writes.Count > maxBatch)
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
            var all = new List<TWrite>(writes);
            foreach (var pending in batch)
            {
                all.AddRange(pending.Writes);
            }

            var outcomes = await commit(all, CancellationToken.None).ConfigureAwait(false);
            var at = 0;
            foreach (var pending in batch)
            {
                var own = new TOutcome[pending.Writes.Count];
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

    private sealed record Pending(IReadOnlyList<TWrite> Writes, TaskCompletionSource<TOutcome[]> Done);
}
