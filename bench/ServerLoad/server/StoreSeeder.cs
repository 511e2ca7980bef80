using Quillmoor.Backend;
using Quillmoor.Backend.Postgres;
using Quillmoor.Backend.Redis;
using Quillmoor.Backend.Sqlite;

namespace ServerLoad.Server;

/// <summary>
/// Fills a store with players through the backend's own bulk seeding, before the server opens
/// it: one shared password hash, random leaderboard values, each with a verified game above it.
/// </summary>
internal static class StoreSeeder
{
    public const string UsernamePrefix = "Seed";

    // the same draw every run, so runs seed the same board
    private const int RandomSeed = 13;

    // each player's verified game stands this far above its seeded value, so the improving
    // submits (at most 10,000 up each, a few hundred a player in the longest run) stay under it
    // and are checked against the games and written, as a player who has played would be
    private const int VerifiedHeadroom = 10_000_000;

    private static BackendAdapters AdaptersFor(BackendOptions store) =>
        new(store.PostgresConnectionString is null ? SqliteAdapter.Store : PostgresAdapter.Store, store.RedisEndpoint is null ? null : RedisAdapter.RankIndex);

    public static async Task<TimeSpan> SeedAsync(BackendOptions store, int players, string password)
    {
        // the store alone: Redis is filled from it by the open that is timed below, as a first start fills it
        var storeOnly = store with { RedisEndpoint = null };
        await using var backend = await GameBackend.OpenAsync(storeOnly, AdaptersFor(storeOnly)).ConfigureAwait(false);
        var result = await backend.SeedPlayersAsync(new SeedRequest(players, Accounts.HashPassword(password), RandomSeed, UsernamePrefix, VerifiedHeadroom)).ConfigureAwait(false);
        return result.Created == players
            ? result.Elapsed
            : throw new InvalidOperationException($"the seed made {result.Created:N0} players of {players:N0}");
    }

    /// <summary>How long opening the store takes to build the rank index (with Redis: to fill the empty Redis), as the server's start does.</summary>
    public static async Task<TimeSpan> IndexBuildAsync(BackendOptions store)
    {
        await using var backend = await GameBackend.OpenAsync(store, AdaptersFor(store)).ConfigureAwait(false);
        return backend.IndexBuildTime;
    }

    /// <summary>The user name of seeded player <paramref name="index"/> (from 0): the prefix and its id, the first being 1 in a new store.</summary>
    public static string Username(int index) => UsernamePrefix + (index + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
