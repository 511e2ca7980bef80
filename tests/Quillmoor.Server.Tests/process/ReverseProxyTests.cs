using System.Net;
using System.Net.Http.Json;
using Quillmoor.TestServers;

namespace Quillmoor.Server.Tests.Process;

/// <summary>
/// Two instances behind a real nginx, sharing PostgreSQL and Redis: each player is counted by
/// its own address, not the proxy's, and a limit per address holds however nginx spreads the
/// calls over the instances. A forwarded address is believed only from the trusted proxy.
/// </summary>
public sealed class ReverseProxyTests : IDisposable
{
    private const int SignInsPerMinute = 4;

    private static readonly IPAddress Ann = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Bob = IPAddress.Parse("127.0.0.3");
    private static readonly IPAddress Cid = IPAddress.Parse("127.0.0.4");

    private readonly TempFolder temp = new();

    [ProxyFact]
    public async Task LimitsPerAddressHoldAcrossInstancesAndCountEachPlayersOwnAddress()
    {
        await using var postgres = await PostgresServer.StartAsync();
        await using var redis = await RedisServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        string[] shared = ["--postgres", database, "--redis", redis.Endpoint, "--trusted-proxies", NginxServer.ProxyAddress.ToString()];
        var limited = new Dictionary<string, string?>(ServerProcess.Unlimited) { ["QUILLMOOR_SERVER_RateLimits__SignInPerMinute"] = SignInsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        await using var first = await ServerProcess.StartAsync(temp.Combine("first"), shared, limited);
        await using var second = await ServerProcess.StartAsync(temp.Combine("second"), shared, limited);
        await using var nginx = await NginxServer.StartAsync([first.BaseAddress, second.BaseAddress]);
        using var ann = ProxyClient.From(Ann, nginx.Address);
        using var bob = ProxyClient.From(Bob, nginx.Address);
        using var cid = ProxyClient.From(Cid, nginx.Address);

        // a forged header straight to an instance, from a peer that is not the proxy, counts for nobody but that peer
        for (var i = 0; i < SignInsPerMinute; i++)
        {
            using var forged = new HttpRequestMessage(HttpMethod.Post, "/v1/accounts/login") { Content = JsonContent.Create(new { username = "Guest1000000009", password = "1234567890" }) };
            forged.Headers.Add("X-Forwarded-For", Cid.ToString());
            using var answer = await first.Client.SendAsync(forged);
            Assert.NotEqual(HttpStatusCode.TooManyRequests, answer.StatusCode);
        }

        // so is one sent through the proxy: nginx adds the real address after it, and that is the one counted
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i <= SignInsPerMinute; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/accounts/login") { Content = JsonContent.Create(new { username = "Guest1000000001", password = "1234567890" }) };
            request.Headers.Add("X-Forwarded-For", Bob.ToString());
            using var answer = await ann.SendAsync(request);
            statuses.Add(answer.StatusCode);
        }

        using var bobs = await bob.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000002", password = "1234567890" });
        using var cids = await cid.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000003", password = "1234567890" });

        Assert.True(statuses.Take(SignInsPerMinute).All(s => s != HttpStatusCode.TooManyRequests), string.Join(' ', statuses) + "\n" + nginx.ErrorLog);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        Assert.NotEqual(HttpStatusCode.TooManyRequests, bobs.StatusCode);
        Assert.NotEqual(HttpStatusCode.TooManyRequests, cids.StatusCode);

        // nginx spread Ann's calls over both instances, so only a count shared through Redis could stop her
        Assert.Contains("POST /v1/accounts/login", first.Output, StringComparison.Ordinal);
        Assert.Contains("POST /v1/accounts/login", second.Output, StringComparison.Ordinal);
        Assert.True(Count(second.Output, "POST /v1/accounts/login") >= 2, second.Output);
    }

    public void Dispose() => temp.Dispose();

    private static int Count(string text, string what) => (text.Length - text.Replace(what, string.Empty, StringComparison.Ordinal).Length) / what.Length;
}
