using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>
/// The game server's domain, without HTTP: open it on a store, use its parts, dispose it.
/// Every failure a caller should see is a <see cref="BackendException"/>.
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    private GameBackend()
    {
        Accounts = new Accounts();
        Leaderboards = new Leaderboards();
        Players = new Players();
        Social = new SocialNetwork();
    }

    public Accounts Accounts { get; }

    public Leaderboards Leaderboards { get; }

    public Players Players { get; }

    public SocialNetwork Social { get; }

    /// <summary>Opens the store (creating or migrating its schema) and builds the rank index from it.</summary>
    public static Task<GameBackend> OpenAsync(BackendOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Whether the store answers now.</summary>
    public Task<HealthReport> CheckHealthAsync(CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    public Task<BackendCounters> GetCountersAsync(CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Bulk-inserts players with values and adds them to the rank index.</summary>
    public Task<SeedResult> SeedPlayersAsync(SeedRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    public ValueTask DisposeAsync() => throw new NotImplementedException();
}
