/*
 * Runs the inherited game tests with null options, which choose the embedded SQLite store.
 */
namespace Quillmoor.Server.Tests.Games;

public sealed class SqliteGameApiTests : GameApiTests
{
    protected override Task<Backend.BackendOptions?> StoreAsync() => Task.FromResult<Backend.BackendOptions?>(null);
}
