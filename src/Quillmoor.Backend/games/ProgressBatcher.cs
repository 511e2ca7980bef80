using System.Threading.Channels;

namespace Quillmoor.Backend;

/// <summary>
/// Group commit of games' accepted batches: the batches waiting at the same moment go to the store
/// in one transaction, and each is answered once it committed, so one sync to disk serves them all.
/// The next transaction gathers while one commits.
/// </summary>
internal sealed class ProgressBatcher : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<IReadOnlyList<GameProgressWrite>, CancellationToken, Task<IReadOnlyList<bool>>> commit;
    private readonly Task loop;

    public ProgressBatcher(Func<IReadOnlyList<GameProgressWrite>, CancellationToken, Task<IReadOnlyList<bool>>> commit)
    {
        this.commit = commit;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Whether the store kept the batch (false: it holds other inputs of the game), once committed.</summary>
    public Task<bool> SaveAsync(GameProgressWrite write)
    {
        var pending = new Pending(write, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The backend is shutting down.");
        }

        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<Pending>();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            try
            {
                var kept = await commit([.. batch.Select(p => p.Write)], CancellationToken.None).ConfigureAwait(false);
                for (var k = 0; k < batch.Count; k++)
                {
                    batch[k].Done.TrySetResult(kept[k]);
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
    }

    private sealed record Pending(GameProgressWrite Write, TaskCompletionSource<bool> Done);
}
