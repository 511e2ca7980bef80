/*
 * Stops a PostgreSQL server under an open backend and starts it again, to show that the same
 * backend object reports the outage by error code and then works on without being reopened. The
 * order matters: the player, a verified game and the statistic of 500 are stored before the stop,
 * and the later steps build on them.
 */
using Quillmoor.TestServers;

namespace Quillmoor.Backend.Tests;

/// <summary>Runs on a PostgreSQL of its own, since it stops it.</summary>
public sealed class StoreOutageTests
{
    [SkippableFact]
    public async Task AStoppedStoreAnswersUnavailableAndTheBackendRecoversWhenItIsBack()
    {
        Skip.If(PostgresServer.MissingReason is not null, PostgresServer.MissingReason);
        await using var postgres = await PostgresServer.StartAsync();
        await using var backend = await Backends.OpenAsync(new BackendOptions { PostgresConnectionString = await postgres.CreateDatabaseAsync() });
        var grant = await backend.Accounts.RegisterAsync(new RegisterRequest("Guest1000000001", "1234567890", "g@players.test"));
        // A statistic is taken only once a verified game has reached its value, so the game comes
        // before the update.
        await backend.Games.SeedVerifiedAsync(grant.PlayerId, 500, rank: false);
        await backend.Leaderboards.UpdateStatisticsAsync(grant.PlayerId, [new StatisticUpdate(StatisticNames.HighScoreLog2, 500)]);

        await postgres.StopAsync();

        Assert.False((await backend.CheckHealthAsync()).Healthy);
        // 600 beats the stored 500 and so needs a write. No verified game has reached 600 yet
        // either, but the outage is what must be reported.
        Assert.Equal(BackendErrorCode.ServiceUnavailable, await Errors.CodeOf(() => backend.Leaderboards.UpdateStatisticsAsync(grant.PlayerId, [new StatisticUpdate(StatisticNames.HighScoreLog2, 600)])));
        Assert.Equal(BackendErrorCode.ServiceUnavailable, await Errors.CodeOf(() => backend.Accounts.RegisterAsync(new RegisterRequest("Guest1000000002", "1234567890", "h@players.test"))));

        // a value that improves nothing needs no store, so it is still answered
        Assert.Equal(500, Assert.Single(await backend.Leaderboards.UpdateStatisticsAsync(grant.PlayerId, [new StatisticUpdate(StatisticNames.HighScoreLog2, 100)])).Value);

        await postgres.StartAgainAsync();

        Assert.True((await backend.CheckHealthAsync()).Healthy);
        // The game for 600 can be seeded only now that the store answers; after it, the update
        // that failed above goes through.
        await backend.Games.SeedVerifiedAsync(grant.PlayerId, 600, rank: false);
        Assert.Equal(600, Assert.Single(await backend.Leaderboards.UpdateStatisticsAsync(grant.PlayerId, [new StatisticUpdate(StatisticNames.HighScoreLog2, 600)])).Value);
        await backend.Accounts.RegisterAsync(new RegisterRequest("Guest1000000002", "1234567890", "h@players.test"));
        Assert.Equal(600, Assert.Single(await backend.Leaderboards.GetStatisticsAsync(grant.PlayerId)).Value);
    }
}
