using System.Collections.Concurrent;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Quillmoor.Backend;

/// <summary>
/// The framework's PBKDF2 password hasher on a few threads of its own, at a low scheduling
/// priority: a burst of logins queues here and takes only the cores that nothing else wants,
/// while the thread pool that serves the reads never waits behind a hash. The queue is bounded:
/// past it a sign-in is refused at once with a short Retry-After instead of waiting for ever.
/// </summary>
internal sealed class PasswordHashing : IDisposable
{
    /// <summary>How far below the process's other threads the hashing threads are scheduled (nice steps).</summary>
    public const int NiceSteps = 10;

    /// <summary>The name the hashing threads carry (and show as in the system's thread list).</summary>
    public const string ThreadName = "password hashing";

    /// <summary>How many hashes may wait per hashing thread: about a second of work at the framework's rounds.</summary>
    public const int WaitingPerThread = 16;

    private static readonly PasswordHasher<object> DefaultHasher = new();
    private static readonly object User = new();
    private static readonly TimeSpan BusyRetry = TimeSpan.FromSeconds(1);

    private readonly PasswordHasher<object> hasher;
    private readonly BlockingCollection<Work> queue;
    private readonly Thread[] threads;
    private readonly int limit;
    private int inHand;

    /// <summary>
    /// <paramref name="iterations"/> null takes the framework's count; a stored hash names its
    /// own count, so hashes of any count verify. <paramref name="limit"/> caps the hashes waiting
    /// or running together; null is <see cref="WaitingPerThread"/> for each thread.
    /// </summary>
    public PasswordHashing(int concurrency, int? iterations = null, int? limit = null)
    {
        concurrency = Math.Max(1, concurrency);
        hasher = iterations is { } count
            ? new PasswordHasher<object>(Options.Create(new PasswordHasherOptions { IterationCount = count }))
            : DefaultHasher;
        this.limit = Math.Max(1, limit ?? (concurrency * WaitingPerThread));
        queue = new BlockingCollection<Work>(new ConcurrentQueue<Work>());
        threads = new Thread[concurrency];
        for (var k = 0; k < threads.Length; k++)
        {
            threads[k] = new Thread(Run) { IsBackground = true, Name = ThreadName };
            threads[k].Start();
        }
    }

    public static string HashNow(string password) => DefaultHasher.HashPassword(User, password);

    public async Task<string> HashAsync(string password, CancellationToken cancellationToken) =>
        (string)await Enqueue(() => hasher.HashPassword(User, password), cancellationToken).ConfigureAwait(false);

    public async Task<bool> VerifyAsync(string hash, string password, CancellationToken cancellationToken) =>
        (bool)await Enqueue(() => Verify(hash, password), cancellationToken).ConfigureAwait(false);

    public void Dispose()
    {
        // what is queued is still answered; then the threads end
        queue.CompleteAdding();
        foreach (var thread in threads)
        {
            thread.Join();
        }

        queue.Dispose();
    }

    private bool Verify(string hash, string password)
    {
        try
        {
            return hasher.VerifyHashedPassword(User, hash, password) != PasswordVerificationResult.Failed;
        }
        catch (FormatException)
        {
            // a damaged stored hash matches nothing
            return false;
        }
    }

    private Task<object> Enqueue(Func<object> job, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (Interlocked.Increment(ref inHand) > limit)
        {
            Interlocked.Decrement(ref inHand);
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The server is busy with other sign-ins; try again in a moment.", BusyRetry);
        }

        // answers go back to the thread pool, never run on a hashing thread
        var work = new Work(job, new TaskCompletionSource<object>(TaskCreationOptions.RunContinuationsAsynchronously), cancellationToken);
        try
        {
            queue.Add(work, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref inHand);
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The backend is shutting down.");
        }

        return work.Done.Task;
    }

    private void Run()
    {
        ThreadNice.TryLowerCurrent(NiceSteps);
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                if (work.CancellationToken.IsCancellationRequested)
                {
                    work.Done.TrySetCanceled(work.CancellationToken);
                }
                else
                {
                    work.Done.TrySetResult(work.Job());
                }
            }
            catch (Exception e)
            {
                work.Done.TrySetException(e);
            }
            finally
            {
                Interlocked.Decrement(ref inHand);
            }
        }
    }

    private sealed record Work(Func<object> Job, TaskCompletionSource<object> Done, CancellationToken CancellationToken);
}
