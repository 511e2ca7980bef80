/*
 * Exercises RedisRankIndex directly, without a backend around it: closing during a fill, agreement
 * with MemoryRankIndex, and filling only when empty. The Redis server comes from the shared
 * fixture, so each test takes a random key prefix to keep its keys apart from those of other
 * tests. The in-memory index serves as the reference for ranks, ties and windows.
 */
namespace Quillmoor.Backend.Tests;

[Collection(ServersCollection.Name)]
public sealed class RedisRankIndexTests
{
    private readonly ServersFixture servers;

    public RedisRankIndexTests(ServersFixture servers)
    {
        this.servers = servers;
    }

    [SkippableFact]
    public async Task ClosingWaitsForAFillReadingTheStoreAndRefusesWhatComesAfter()
    {
        var redis = await servers.RedisAsync();
        var prefix = "closing-" + Guid.NewGuid().ToString("N") + ":";
        const string Statistic = StatisticNames.HighScoreLog2;
        var index = await RedisRankIndex.ConnectAsync(redis.Endpoint, prefix);
        // Two signals steer the fill: reading tells the test that the callback has been entered,
        // and rows keeps that callback pending until the test supplies the data.
        var reading = new TaskCompletionSource();
        // Asynchronous continuations keep SetResult from running the rest of the fill inline on
        // the test's own call.
        var rows = new TaskCompletionSource<IReadOnlyList<RankRow>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var filling = index.LoadAsync(
            Statistic,
            _ =>
            {
                reading.TrySetResult();
                return rows.Task;
            },
            default);
        await reading.Task;

        var closing = index.DisposeAsync().AsTask();
        // Gives a close that does not wait enough time to finish, so that the next assertion can
        // catch it.
        await Task.Delay(200);
        Assert.False(closing.IsCompleted, "the index closed while a fill was still reading the store");
        Assert.Equal(BackendErrorCode.ServiceUnavailable, await Errors.CodeOf(() => index.CountAsync(Statistic, default)));

        rows.SetResult([new RankRow(7, 300, 1), new RankRow(8, 200, 2)]);
        await filling;
        await closing;
        // Opening the same prefix again shows that both rows reached Redis, so the close let the
        // fill finish instead of dropping it.
        await using var reopened = await RedisRankIndex.ConnectAsync(redis.Endpoint, prefix);
        Assert.Equal(2, await reopened.CountAsync(Statistic, default));
    }

    [SkippableFact]
    public async Task TheSharedIndexAgreesWithTheInMemoryOneOnRandomSubmits()
    {
        var redis = await servers.RedisAsync();
        await using var shared = await RedisRankIndex.ConnectAsync(redis.Endpoint, "agree-" + Guid.NewGuid().ToString("N") + ":");
        await using var memory = new MemoryRankIndex();
        const string Statistic = StatisticNames.HighScoreLog2;
        // The fixed seed gives the same submits on each run, so a failure can be repeated.
        var random = new Random(5);
        var sequence = 0L;

        for (var step = 0; step < 600; step++)
        {
            // a few values over many players, so that ties and lower resubmits are common
            var player = random.Next(1, 60);
            // The base is 0 to 11, and about one in four is multiplied by a million, so values run
            // from 0 to 11,000,000 with many repeats.
            var value = random.Next(0, 12) * (random.Next(4) == 0 ? 1_000_000 : 1);
            sequence++;
            await shared.ApplyAsync(Statistic, player, value, sequence, default);
            await memory.ApplyAsync(Statistic, player, value, sequence, default);
            // Compares at steps 0, 25, 50 and on to 575, which is 24 times. The first comparison
            // sees an index with a single player.
            if (step % 25 != 0)
            {
                continue;
            }

            // Submits use players 1 to 59 while the probe can be 60 or 61, so lookups of a player
            // without a score are compared too.
            var probe = random.Next(1, 62);
            Assert.Equal(await memory.CountAsync(Statistic, default), await shared.CountAsync(Statistic, default));
            Assert.Equal(await memory.GetAsync(Statistic, probe, default), await shared.GetAsync(Statistic, probe, default));
            AssertSameWindow(await memory.RangeAsync(Statistic, 0, 100, default), await shared.RangeAsync(Statistic, 0, 100, default));
            // Starting at 7 asks for a window inside the list, and early on for one past its end,
            // when fewer than eight players have submitted.
            AssertSameWindow(await memory.RangeAsync(Statistic, 7, 5, default), await shared.RangeAsync(Statistic, 7, 5, default));
            var count = random.Next(1, 8);
            AssertSameWindow(await memory.AroundAsync(Statistic, probe, count, default), await shared.AroundAsync(Statistic, probe, count, default));
        }
    }

    [SkippableFact]
    public async Task FillingFromTheStoreHappensOnlyWhileTheSetIsEmpty()
    {
        var redis = await servers.RedisAsync();
        await using var index = await RedisRankIndex.ConnectAsync(redis.Endpoint, "fill-" + Guid.NewGuid().ToString("N") + ":");
        const string Statistic = StatisticNames.HighScoreLog2;
        var loads = 0;
        Task<IReadOnlyList<RankRow>> Rows(CancellationToken token)
        {
            loads++;
            return Task.FromResult<IReadOnlyList<RankRow>>([new RankRow(1, 50, 1), new RankRow(2, 50, 2), new RankRow(3, 70, 3)]);
        }

        await index.LoadAsync(Statistic, Rows, default);
        await index.LoadAsync(Statistic, Rows, default);

        Assert.Equal(1, loads);
        // 70 leads, and of the two rows at 50 the one with the lower third argument comes first,
        // giving 3, 1, 2.
        Assert.Equal([3L, 1L, 2L], (await index.RangeAsync(Statistic, 0, 10, default)).Rows.Select(r => r.PlayerId));
    }

    /// <summary>
    /// Compares the parts one by one; xUnit matches Rows element by element, so the two indexes may
    /// return different list types.
    /// </summary>
    private static void AssertSameWindow(RankWindow expected, RankWindow actual)
    {
        Assert.Equal(expected.Total, actual.Total);
        Assert.Equal(expected.PlayerRank, actual.PlayerRank);
        Assert.Equal(expected.Rows, actual.Rows);
    }
}
