using Quillmoor.TestServers;

namespace Quillmoor.Backend.Tests;

/// <summary>
/// One throwaway PostgreSQL and one Redis for the whole run, started on first use; a test that
/// needs one it cannot have is skipped with the reason.
/// </summary>
public sealed class ServersFixture : IAsyncLifetime
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private PostgresServer? postgres;
    private RedisServer? redis;

    public async Task<PostgresServer> PostgresAsync()
    {
        Skip.If(PostgresServer.MissingReason is not null, PostgresServer.MissingReason);
        await gate.WaitAsync();
        try
        {
            return postgres ??= await PostgresServer.StartAsync();
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<RedisServer> RedisAsync()
    {
        Skip.If(RedisServer.MissingReason is not null, RedisServer.MissingReason);
        await gate.WaitAsync();
        try
        {
            return redis ??= await RedisServer.StartAsync();
        }
        finally
        {
            gate.Release();
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (postgres is not null)
        {
            await postgres.DisposeAsync();
        }

        if (redis is not null)
        {
            await redis.DisposeAsync();
        }

        gate.Dispose();
    }
}
