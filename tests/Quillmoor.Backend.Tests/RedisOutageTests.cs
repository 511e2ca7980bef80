/*
 * Checks how a backend that ranks through Redis behaves when that server stops, and when only its
 * connections are cut. Each test starts a private server, opens a backend on it, submits scores
 * and then breaks the link. Recovery runs in the background, so both tests poll the top list for
 * up to 30 seconds, treat ServiceUnavailable as "not yet", and assert only after the loop.
 */
using Quillmoor.TestServers;
using StackExchange.Redis;

namespace Quillmoor.Backend.Tests;

/// <summary>Runs on a Redis of its own, since it restarts it.</summary>
public sealed class RedisOutageTests : BackendSuite
{
    public RedisOutageTests()
        : base(new SqliteStoreFactory())
    {
    }

    [SkippableFact]
    public async Task AMissingRedisIsUnavailableAtOnceAndOneThatComesBackEmptyIsFilledFromTheStore()
    {
        Skip.If(RedisServer.MissingReason is not null, RedisServer.MissingReason);
        await using var redis = await RedisServer.StartAsync();
        var backend = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint });
        var players = new List<string>();
        for (var k = 0; k < 4; k++)
        {
            players.Add((await RegisterAsync(backend, "Player" + k)).PlayerId);
            // Scores are 100, 200, 300 and 400, all different, so the expected order does not
            // depend on how ties are ranked.
            await SubmitAsync(backend, players[k], 100 * (k + 1));
        }

        var before = (await TopAsync(backend)).Select(e => (e.Position, e.PlayerId, e.StatValue)).ToList();

        await redis.StopAsync();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(BackendErrorCode.ServiceUnavailable, await Errors.CodeOf(() => TopAsync(backend)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "a missing Redis must be answered at once, not after a time-out");
        Assert.False((await backend.CheckHealthAsync()).Healthy);

        await redis.StartAgainAsync();

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        List<(int, string, int)> after = [];
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                after = (await TopAsync(backend)).Select(e => (e.Position, e.PlayerId, e.StatValue)).ToList();
                // A full count only ends the polling. Positions and values are compared after the
                // loop, which also fails the test if the deadline passes with too few rows.
                if (after.Count == before.Count)
                {
                    break;
                }
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.ServiceUnavailable)
            {
                // still reconnecting
            }

            await Task.Delay(100);
        }

        Assert.Equal(before, after);
    }

    [SkippableFact]
    public async Task AfterALostConnectionTheIndexCatchesUpWithValuesItWasNotTold()
    {
        Skip.If(RedisServer.MissingReason is not null, RedisServer.MissingReason);
        await using var redis = await RedisServer.StartAsync();
        var backend = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint });
        var player = (await RegisterAsync(backend, "Player1")).PlayerId;
        await SubmitAsync(backend, player, 100);

        // a value committed while Redis could not be told, as when it drops right after the commit
        await Store.ScalarAsync("UPDATE player_statistics SET value = 900");
        await using (var admin = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint + ",allowAdmin=true"))
        {
            // SKIPME yes spares the connection that sends the command. The server keeps running
            // with its data, so this is not the empty-Redis case of the other test.
            await admin.GetServer(redis.Endpoint).ExecuteAsync("CLIENT", "KILL", "TYPE", "normal", "SKIPME", "yes");
        }

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var shown = 0;
        // A read that still shows 100 is tolerated and tried again; only the last value read
        // before the deadline counts.
        while (DateTime.UtcNow < deadline && shown != 900)
        {
            try
            {
                // Assert.Single is not covered by the catch below, so an empty or longer list
                // fails the test at once.
                shown = Assert.Single(await TopAsync(backend)).StatValue;
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.ServiceUnavailable)
            {
                // still reconnecting
            }

            await Task.Delay(100);
        }

        Assert.Equal(900, shown);
    }
}
