/*
 * Runs the inherited daily tests on PostgreSQL: StoreAsync starts a server and returns the
 * connection string of a database created on it, and StopStoreAsync disposes that server if one
 * was started.
 */
namespace Quillmoor.Server.Tests.Games;

public sealed class PostgresDailyApiTests : DailyApiTests
{
    private PostgresServer? postgres;

    protected override string? MissingReason => PostgresServer.MissingReason;

    protected override async Task<Backend.BackendOptions> StoreAsync()
    {
        postgres = await PostgresServer.StartAsync();
        return new Backend.BackendOptions { PostgresConnectionString = await postgres.CreateDatabaseAsync() };
    }

    protected override async Task StopStoreAsync()
    {
        if (postgres is not null)
        {
            await postgres.DisposeAsync();
        }
    }
}
