using System.Threading.Channels;

namespace Quillmoor.Backend;

/// <summary>
/// Group commit of improved values: submits waiting at the same moment go to the store in one
/// transaction, and each is answered only after that transaction committed. One sync to disk
/// then serves a whole batch, which is what lets durable submits keep up under load.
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

    public Task<SubmitOutcome> SubmitAsync(SubmitWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<SubmitOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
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
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            try
            {
                var outcomes = await commit(batch.Select(p => p.Write).ToList(), CancellationToken.None).ConfigureAwait(false);
                for (var k = 0; k < batch.Count; k++)
                {
                    batch[k].Done.TrySetResult(outcomes[k]);
                }
            }
            catch (Exception e)
            {
                foreach (var pending in batch)
                {
                    pending.Done.TrySetException(e);
                }
            }

            batch.Clear();
        }
    }

    private sealed record Pending(SubmitWrite Write, TaskCompletionSource<SubmitOutcome> Done);
}
