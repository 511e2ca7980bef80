using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>What the backend's parts share: the store, the rank index and the services around them.</summary>
internal sealed class BackendCore
{
    private long submits;
    private long improvements;

    public BackendCore(BackendOptions options, IBackendStore store, IRankIndex index, ILogger logger)
    {
        Options = options;
        Store = store;
        Index = index;
        Logger = logger;
        Hashing = new PasswordHashing(options.PasswordHashingConcurrency, options.PasswordHashIterations);
        Lockout = new LoginLockout(options.FailedLoginLimit, options.LockoutDuration, options.Clock);
        Profiles = new ProfileSource(store, cached: options.RedisEndpoint is null);
        Batcher = new SubmitBatcher((writes, token) => store.SubmitBestAsync(writes, NowMs, token), store.SubmitBatchesInFlight);
    }

    public BackendOptions Options { get; }

    public IBackendStore Store { get; }

    public IRankIndex Index { get; }

    public ILogger Logger { get; }

    public PasswordHashing Hashing { get; }

    public LoginLockout Lockout { get; }

    public SessionCache Sessions { get; } = new();

    public ProfileSource Profiles { get; }

    public SubmitBatcher Batcher { get; }

    public long Submits => Interlocked.Read(ref submits);

    public long Improvements => Interlocked.Read(ref improvements);

    public DateTimeOffset Now => Options.Clock.GetUtcNow();

    public long NowMs => Now.ToUnixTimeMilliseconds();

    public void CountSubmit(bool improved)
    {
        Interlocked.Increment(ref submits);
        if (improved)
        {
            Interlocked.Increment(ref improvements);
        }
    }
}
