namespace Quillmoor.Backend.Tests;

/// <summary>Opens backends on the adapters their options name, the way the server chooses them.</summary>
internal static class Backends
{
    public static BackendAdapters AdaptersFor(BackendOptions options) => new(
        options.PostgresConnectionString is null ? SqliteAdapter.Store : PostgresAdapter.Store,
        options.RedisEndpoint is null ? null : RedisAdapter.RankIndex);

    public static Task<GameBackend> OpenAsync(BackendOptions options) => GameBackend.OpenAsync(options, AdaptersFor(options));
}
