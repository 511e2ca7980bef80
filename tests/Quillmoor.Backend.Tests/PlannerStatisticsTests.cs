namespace Quillmoor.Backend.Tests;

// PostgreSQL plans a page's read of 100 players on what it knows of the tables: one that holds
// rows it has never measured is guessed at, and the guess for a list of ids is a scan of it all
[Collection(ServersCollection.Name)]
public sealed class PlannerStatisticsTests(ServersFixture servers) : BackendSuite(new PostgresStoreFactory(servers))
{
    /// <summary>The rows the planner believes the table holds; negative when it was never measured.</summary>
    private async Task<double> PlannedRowsAsync(string table) =>
        Convert.ToDouble(await Store.ScalarAsync("SELECT reltuples FROM pg_class WHERE oid = to_regclass(@table)", ("table", table)));

    [SkippableFact]
    public async Task ASeedMeasuresTheTablesItLoadedBeforeItReturns()
    {
        var backend = await OpenAsync();
        Assert.True(await PlannedRowsAsync("games") < 0, "a new store's games table starts unmeasured");

        await backend.SeedPlayersAsync(new SeedRequest(600, Accounts.HashPassword("seed-password"), RandomSeed: 11, VerifiedHeadroom: 1_000));

        foreach (var table in new[] { "players", "player_statistics", "games" })
        {
            Assert.Equal(600, await PlannedRowsAsync(table));
        }
    }

    [SkippableFact]
    public async Task AnOpenMeasuresTablesThatHoldRowsAndWereNeverMeasuredAndLeavesEmptyOnesAlone()
    {
        var first = await OpenAsync();
        await RegisterAsync(first, "Ann");
        await RegisterAsync(first, "Ben");
        await RegisterAsync(first, "Cal");

        // as after a restore from a dump, which carries rows but no statistics
        Assert.True(await PlannedRowsAsync("players") < 0);
        Assert.True(await PlannedRowsAsync("games") < 0);

        await OpenAsync();

        Assert.Equal(3, await PlannedRowsAsync("players"));
        Assert.True(await PlannedRowsAsync("games") < 0, "an empty table is left for autovacuum: there is nothing to measure");
    }
}
