/*
 * Runs the inherited daily tests on default backend options, with no PostgreSQL connection string
 * set.
 */
namespace Quillmoor.Server.Tests.Games;

public sealed class SqliteDailyApiTests : DailyApiTests
{
    protected override Task<Backend.BackendOptions> StoreAsync() => Task.FromResult(new Backend.BackendOptions());
}
