/*
 * Checks how a store's schema is treated when it is opened a second time, with the schema_version
 * table as the record of applied migrations. The tests open and close backends through
 * BackendSuite and look past them at the tables with Store.ScalarAsync. Subclasses supply the
 * store, so the SQL here has to be valid on each database they use.
 */
namespace Quillmoor.Backend.Tests;

public abstract class StoreSchemaTests : BackendSuite
{
    protected StoreSchemaTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task OpeningAgainKeepsTheDataAndTakesEachMigrationOnce()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        await SubmitAsync(backend, player, 42);
        await CloseAsync(backend);

        var reopened = await OpenAsync();

        Assert.Equal(42, Assert.Single(await reopened.Leaderboards.GetStatisticsAsync(player)).Value);
        // One row stands for each migration step, so the second opening must have added none.
        Assert.Equal((long)Migrations.Steps.Count, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM schema_version")));
    }

    [SkippableFact]
    public async Task AStoreFromALaterVersionIsRefusedAndLeftAsItIs()
    {
        var backend = await OpenAsync();
        await RegisterAsync(backend, "Guest1000000001");
        await CloseAsync(backend);
        await Store.ScalarAsync("INSERT INTO schema_version (version) VALUES (99)");

        var error = await Assert.ThrowsAsync<BackendException>(() => OpenAsync());

        Assert.Contains("version 99", error.Message, StringComparison.Ordinal);
        // The player registered before the refused opening must still be there.
        Assert.Equal(1L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM players")));
    }
}
