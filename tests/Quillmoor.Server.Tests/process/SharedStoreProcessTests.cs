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
        await using var first = await ServerProcess.StartAsync(temp.Combine("first"), shared, ServerProcess.Unlimited);
        await using var second = await ServerProcess.StartAsync(temp.Combine("second"), shared, ServerProcess.Unlimited);

        var leader = await ProcessClient.RegisterAsync(first.Client, "Guest1000000001", "1234567890");
        var follower = await ProcessClient.RegisterAsync(second.Client, "Guest1000000002", "1234567890");
        var onFirst = await ProcessClient.LoginAsync(first.Client, "Guest1000000001", "1234567890");
        var onSecond = await ProcessClient.LoginAsync(second.Client, "Guest1000000002", "1234567890");
        for (var value = 1; value <= 20; value++)
        {
            using (var sent = await ProcessClient.SubmitAsync(first.Client, onFirst, value * 100))
            {
                await Answers.ReadJsonAsync(sent, 200);
            }

            using (var other = await ProcessClient.SubmitAsync(second.Client, onSecond, (value * 100) + 50))
            {
                await Answers.ReadJsonAsync(other, 200);
            }

            // no waiting: the next read on the other instance already ranks it
            var seenBySecond = await ProcessClient.TopAsync(second.Client, onSecond);
            var seenByFirst = await ProcessClient.TopAsync(first.Client, onFirst);
            Assert.Equal([(follower, 0, (value * 100) + 50), (leader, 1, value * 100)], seenBySecond);
            Assert.Equal(seenBySecond, seenByFirst);
        }
    }

    [StoresFact]
    public async Task WithPostgreSQLStoppedCallsAnswer503AndTheServerRecoversWhenItIsBack()
    {
        await using var postgres = await PostgresServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        await using var server = await ServerProcess.StartAsync(temp.Combine("data"), ["--postgres", database], ServerProcess.Unlimited);
        await ProcessClient.RegisterAsync(server.Client, "Guest1000000001", "1234567890");
        var token = await ProcessClient.LoginAsync(server.Client, "Guest1000000001", "1234567890");

        await postgres.StopAsync();
        using (var health = await server.Client.GetAsync("/healthz"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }

        using (var submit = await ProcessClient.SubmitAsync(server.Client, token, 500))
        {
            await Answers.ReadErrorAsync(submit, HttpStatusCode.ServiceUnavailable, 1123);
        }

        using (var register = await server.Client.PostAsync("/v1/accounts/register", System.Net.Http.Json.JsonContent.Create(new { username = "Guest1000000002", password = "1234567890", email = "b@players.test" })))
        {
            await Answers.ReadErrorAsync(register, HttpStatusCode.ServiceUnavailable, 1123);
        }

        await postgres.StartAgainAsync();
        var waited = Stopwatch.StartNew();
        HttpStatusCode status;
        do
        {
            await Task.Delay(200);
            using var health = await server.Client.GetAsync("/healthz");
            status = health.StatusCode;
        }
        while (status != HttpStatusCode.OK && waited.Elapsed < TimeSpan.FromSeconds(30));

        Assert.Equal(HttpStatusCode.OK, status);
        using (var submit = await ProcessClient.SubmitAsync(server.Client, token, 700))
        {
            await Answers.ReadJsonAsync(submit, 200);
        }

        Assert.Equal(700, await ProcessClient.KeptValueAsync(server.Client, token));
        Assert.False(server.HasExited);
    }

    public void Dispose() => temp.Dispose();
}
