/*
 * Checks servers that keep their data in a real PostgreSQL: two instances that also share a Redis
 * must show one leaderboard, and a single instance must survive the loss of its database. A test
 * starts the throwaway stores first and hands their addresses to ServerProcess as command-line
 * arguments. ProcessGame then plays batches and holds the acknowledged value that the answers are
 * compared with. Disposal runs in reverse order, so the servers stop before the stores they use.
 */
using System.Diagnostics;
using System.Net;
using Quillmoor.Server.Tests.Api;
using Quillmoor.TestServers;

namespace Quillmoor.Server.Tests.Process;

public sealed class SharedStoreProcessTests : IDisposable
{
    private readonly TempFolder temp = new();

    [StoresFact]
    public async Task AScoreSentToOneInstanceIsRankedAtOnceByTheOther()
    {
        await using var postgres = await PostgresServer.StartAsync();
        await using var redis = await RedisServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        string[] shared = ["--postgres", database, "--redis", redis.Endpoint];
        // The instances get separate data folders and the same two stores, so a score can reach
        // the other instance only through PostgreSQL or Redis.
        await using var first = await ServerProcess.StartAsync(temp.Combine("first"), shared, ServerProcess.Unlimited);
        await using var second = await ServerProcess.StartAsync(temp.Combine("second"), shared, ServerProcess.Unlimited);

        var leader = await ProcessClient.RegisterAsync(first.Client, "Guest1000000001", "1234567890");
        var follower = await ProcessClient.RegisterAsync(second.Client, "Guest1000000002", "1234567890");
        var onFirst = await ProcessClient.LoginAsync(first.Client, "Guest1000000001", "1234567890");
        var onSecond = await ProcessClient.LoginAsync(second.Client, "Guest1000000002", "1234567890");
        var leading = new ProcessGame(onFirst);
        var following = new ProcessGame(onSecond);
        for (var batch = 1; batch <= 20; batch++)
        {
            // each plays an honest dealt game on its own instance, a few drops a batch
            await leading.PlayAsync(first.Client);
            await following.PlayAsync(second.Client);

            // no waiting: the next read on the other instance already ranks both verified scores
            var seenBySecond = await ProcessClient.TopAsync(second.Client, onSecond);
            var seenByFirst = await ProcessClient.TopAsync(first.Client, onFirst);
            // A player whose batches have earned nothing yet is not expected on the board: with 0
            // and 30 acknowledged, one row is expected.
            var expected = new[] { (leader, leading.Acknowledged), (follower, following.Acknowledged) }.Where(p => p.Item2 > 0).ToList();
            // By id first, which ties cannot disturb, then the values in rank order. The last
            // check compares whole rows, so both instances must also agree on the order of equal
            // scores.
            Assert.Equal(expected.OrderBy(p => p.Item1, StringComparer.Ordinal), seenBySecond.Select(r => (r.PlayerId, r.Value)).OrderBy(p => p.PlayerId, StringComparer.Ordinal));
            Assert.Equal(expected.Select(p => p.Item2).OrderDescending(), seenBySecond.Select(r => r.Value));
            Assert.Equal(seenBySecond, seenByFirst);
        }

        // Had neither player scored, the 20 rounds would only have compared empty boards.
        Assert.True(leading.Acknowledged > 0 && following.Acknowledged > 0);
    }

    [StoresFact]
    public async Task WithPostgreSQLStoppedCallsAnswer503AndTheServerRecoversWhenItIsBack()
    {
        await using var postgres = await PostgresServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        await using var server = await ServerProcess.StartAsync(temp.Combine("data"), ["--postgres", database], ServerProcess.Unlimited);
        await ProcessClient.RegisterAsync(server.Client, "Guest1000000001", "1234567890");
        var token = await ProcessClient.LoginAsync(server.Client, "Guest1000000001", "1234567890");
        var game = new ProcessGame(token);
        var before = await game.PlayAsync(server.Client);

        // The data folder and port are kept, so the connection string given to the server is valid
        // again after StartAgainAsync.
        await postgres.StopAsync();
        using (var health = await server.Client.GetAsync("/healthz"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }

        // Score batches and registrations must both be refused with 503 and code 1123, so the
        // outage is reported alike for a signed-in player and a newcomer.
        await game.RefusedAsync(server.Client, HttpStatusCode.ServiceUnavailable, 1123);

        using (var register = await server.Client.PostAsync("/v1/accounts/register", System.Net.Http.Json.JsonContent.Create(new { username = "Guest1000000002", password = "1234567890", email = "b@players.test" })))
        {
            await Answers.ReadErrorAsync(register, HttpStatusCode.ServiceUnavailable, 1123);
        }

        await postgres.StartAgainAsync();
        var waited = Stopwatch.StartNew();
        HttpStatusCode status;
        // PostgreSQL accepts connections once StartAgainAsync returns, but the server may need a
        // moment to notice. It is asked about every 200 ms for up to 30 seconds, and at least
        // once, which also gives status its value.
        do
        {
            await Task.Delay(200);
            using var health = await server.Client.GetAsync("/healthz");
            status = health.StatusCode;
        }
        while (status != HttpStatusCode.OK && waited.Elapsed < TimeSpan.FromSeconds(30));

        // The loop also ends when time runs out; this tells recovery from a timeout.
        Assert.Equal(HttpStatusCode.OK, status);
        // the batch refused while the store was away is taken whole once it is back
        var after = await game.PlayAsync(server.Client);
        Assert.True(after > before);
        // The stored value is read back, so the answer to the batch is not taken on its word.
        Assert.Equal(after, await ProcessClient.KeptValueAsync(server.Client, token));
        // The process that saw the outage must be the one that recovered, without a restart.
        Assert.False(server.HasExited);
    }

    public void Dispose() => temp.Dispose();
}
