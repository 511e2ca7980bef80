using System.Net;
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
        var player = await server.RegisterAsync("Guest1000000001");

        await postgres.StopAsync();
        for (var i = 0; i < 40; i++)
        {
            using var answer = await server.SendAsync(HttpMethod.Get, "/v1/players/me/statistics", player.SessionToken);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        }

        var metrics = await server.Client.GetStringAsync("/metrics");
        await postgres.StartAgainAsync();
        await WaitForAsync(() => server.Log.Text.Contains("answers again", StringComparison.Ordinal), TimeSpan.FromSeconds(30));

        var log = server.Log.Text;
        Assert.Single(Began().Matches(log));
        Assert.Single(Ended().Matches(log));
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
        var failures = double.Parse(FailureCount().Match(metrics).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(failures, 40, 45);
        using var after = await server.SendAsync(HttpMethod.Get, "/v1/players/me/statistics", player.SessionToken);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    private static async Task WaitForAsync(Func<bool> condition, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "waited in vain");
            await Task.Delay(100);
        }
    }

    [GeneratedRegex("The store cannot be reached")]
    private static partial Regex Began();

    [GeneratedRegex("The store answers again after [0-9.]+ s; [0-9]+ requests failed meanwhile")]
    private static partial Regex Ended();

    [GeneratedRegex("(?m)^quillmoor_store_failures_total\\{part=\"store\"\\} ([0-9.eE+]+)$")]
    private static partial Regex FailureCount();
}
