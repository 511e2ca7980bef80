/*
 * Stops a real PostgreSQL or Redis under a running server, sends requests during the outage,
 * starts it again, and checks the answers, the log and the failure counter. The two outages have
 * opposite outcomes: without the store a request is answered 503, while without the Redis of the
 * limits it goes through uncounted. Recovery is noticed some time after the restart, so both tests
 * poll through WaitForAsync before they count log lines.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Quillmoor.Server.Tests.Process;

namespace Quillmoor.Server.Tests.Api;

/// <summary>A store outage under load is two log lines, its start and its end; the failed requests are counted in /metrics.</summary>
public sealed partial class StoreOutageTests
{
    [StoresFact]
    public async Task AnOutageIsLoggedOnceAtItsStartAndOnceAtItsEndAndItsFailuresAreCounted()
    {
        await using var postgres = await PostgresServer.StartAsync();
        var options = new Backend.BackendOptions { PostgresConnectionString = await postgres.CreateDatabaseAsync() };
        await using var server = await InMemoryServer.StartAsync(backendOptions: options);
        // Registered while the store is up, since the requests during the outage need a session
        // that already exists.
        var player = await server.RegisterAsync("Guest1000000001");

        await postgres.StopAsync();
        for (var i = 0; i < 40; i++)
        {
            using var answer = await server.SendAsync(HttpMethod.Get, "/v1/players/me/statistics", player.SessionToken);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        }

        // Read before the restart, so the count covers the outage alone.
        var metrics = await server.Client.GetStringAsync("/metrics");
        await postgres.StartAgainAsync();
        await WaitForAsync(() => server.Log.Text.Contains("answers again", StringComparison.Ordinal), TimeSpan.FromSeconds(30));

        var log = server.Log.Text;
        Assert.Single(Began().Matches(log));
        Assert.Single(Ended().Matches(log));
        // Stack trace lines in .NET begin this way, so the failures must not have been logged with
        // their traces.
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
        var failures = double.Parse(FailureCount().Match(metrics).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The loop makes 40 failures; the range leaves room for up to five that it did not cause.
        Assert.InRange(failures, 40, 45);
        using var after = await server.SendAsync(HttpMethod.Get, "/v1/players/me/statistics", player.SessionToken);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [SkippableFact]
    public async Task WithTheRedisOfTheLimitsAwayCallsGoThroughAndTheOutageIsLoggedOnce()
    {
        Skip.If(RedisServer.MissingReason is not null, RedisServer.MissingReason);
        await using var redis = await RedisServer.StartAsync();
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["Server:Redis"] = redis.Endpoint, ["RateLimits:SignInPerMinute"] = "3" });
        // Nobody registered this name, so 404 means the call passed the limit and reached the
        // account lookup; three such calls use up the limit of 3.
        for (var i = 0; i < 3; i++)
        {
            using var counted = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "1234567890" });
            Assert.Equal(HttpStatusCode.NotFound, counted.StatusCode);
        }

        using (var refused = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "1234567890" }))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        }

        // a limit that cannot be counted lets the call through rather than refuse every player
        await redis.StopAsync();
        // Five calls are more than the limit of 3, so a count still being kept somewhere would
        // show up as a 429.
        for (var i = 0; i < 5; i++)
        {
            using var through = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "1234567890" });
            Assert.Equal(HttpStatusCode.NotFound, through.StatusCode);
        }

        await redis.StartAgainAsync();
        // Sends a sign-in on each round to give the limiter a reason to use Redis; its status is
        // left unchecked, as only the log line matters here.
        await WaitForAsync(
            async () =>
            {
                using var again = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "1234567890" });
                return server.Log.Text.Contains("Redis of the shared limits answers again", StringComparison.Ordinal);
            },
            TimeSpan.FromSeconds(30));

        Assert.Single(Regex.Matches(server.Log.Text, "The Redis of the shared limits cannot be reached"));
        Assert.Matches("(?m)^quillmoor_store_failures_total\\{part=\"limits\"\\} [1-9]", await server.Client.GetStringAsync("/metrics"));
    }

    /// <summary>
    /// Tests the condition first and the deadline only after a false result, so a condition that is
    /// already true passes even with no time left. A slow condition is not interrupted and can
    /// overrun the deadline.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < until, "waited in vain");
            await Task.Delay(200);
        }
    }

    private static Task WaitForAsync(Func<bool> condition, TimeSpan within) => WaitForAsync(() => Task.FromResult(condition()), within);

    [GeneratedRegex("The store cannot be reached")]
    private static partial Regex Began();

    [GeneratedRegex("The store answers again after [0-9.]+ s; [0-9]+ requests failed meanwhile")]
    private static partial Regex Ended();

    /// <summary>
    /// The multiline option ties the match to one whole line of the metrics text, and group 1 takes
    /// its number, written as 42 or as 4.2E+1.
    /// </summary>
    [GeneratedRegex("(?m)^quillmoor_store_failures_total\\{part=\"store\"\\} ([0-9.eE+]+)$")]
    private static partial Regex FailureCount();
}
