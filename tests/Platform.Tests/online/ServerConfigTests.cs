/*
 * Checks how ServerRemoteConfigProvider gets its values from the server, from the copy it stored
 * earlier, or from the defaults. Most tests go through Fetch, which plays one start of the game: a
 * new connection, client and provider over the same host files, so a copy written by one call is
 * there for the next. The serving field chooses what the scripted server does, and asked records
 * the tag each config request carried. Because fetches finish through work posted to the host,
 * StepUntil keeps stepping it while a test waits.
 */
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
using Platform.Sdk.Server;
using Platform.Storage;

namespace Platform.Tests.Online;

public sealed class ServerConfigTests : IDisposable
{
    /// <summary>
    /// Holds a number, a string and a boolean to show that each can be read as a string. The
    /// cohort_name in values is a decoy: the tests expect "blue", the group, under that key.
    /// </summary>
    private const string Answer = """{"version":3,"group":"blue","values":{"hammer_cost_factor":9,"difficult":"hard","next_block_display":false,"cohort_name":"ignored"}}""";

    /// <summary>
    /// One try per request, so each scripted failure reaches the provider directly and the request
    /// lists stay exact.
    /// </summary>
    private static readonly ServerConnectionOptions NoRetries = new() { Retries = 0, AttemptTimeout = TimeSpan.FromSeconds(3), FailuresToBreak = 1000 };

    private readonly HeadlessHost host = new();
    /// <summary>
    /// One entry per config request, in order, with null where no If-None-Match header was sent.
    /// Written on server tasks, hence the lock there.
    /// </summary>
    private readonly List<string?> asked = [];
    private string serving = "up";

    /// <summary>
    /// Belongs to the host, which lives for the whole test, so files outlast the single providers
    /// made by Fetch.
    /// </summary>
    private FileStore Files => host.World.Files;

    [Fact]
    public void TheFirstFetchKeepsACopyAndTheNextStartAsksWithItsTagAndKeepsItWhenNotModified()
    {
        using var server = Server();

        var first = Fetch(server);

        Assert.True(first.Succeeded);
        Assert.Equal(("9", "hard", "false", "blue"), Values(first.Provider));
        Assert.True(Files.Exists(ServerRemoteConfigProvider.CopyFile));
        Assert.Null(asked[0]);

        serving = "unchanged";
        // The callback runs after the defaults are set and before the fetch, so reading 9 here
        // instead of the default 5 proves that the stored copy answers from the start.
        var second = Fetch(server, before: p => Assert.Equal("9", p.GetValue("hammer_cost_factor").StringValue));

        Assert.True(second.Succeeded);
        // The quotes are part of an ETag and have to come back unchanged. The server sends its 304
        // only on an exact match, so the values below come from the kept copy.
        Assert.Equal("\"v3-blue\"", asked[1]);
        Assert.Equal(("9", "hard", "false", "blue"), Values(second.Provider));
        Assert.True(second.Provider.HasFetched);
    }

    /// <summary>
    /// Each fault is run with and without an earlier successful fetch. With one, the factor stays 9
    /// and its source is Remote; without one, it is the default 5. In both cases HasFetched stays
    /// false, because it speaks of this start's fetch and not of the copy.
    /// </summary>
    [Theory]
    [InlineData("down", true, "9")]
    [InlineData("down", false, "5")]
    [InlineData("signed out", true, "9")]
    [InlineData("signed out", false, "5")]
    public void WithoutAnAnswerTheLastGoodCopyStandsElseTheDefaults(string fault, bool hadCopy, string expectedFactor)
    {
        using var server = Server();
        if (hadCopy)
        {
            Assert.True(Fetch(server).Succeeded);
        }

        // For "signed out" the server stays up; the fetch fails because Fetch skips the login and
        // reports no sign-in.
        serving = fault == "down" ? "down" : serving;
        var again = Fetch(server, signedIn: fault != "signed out");

        Assert.False(again.Succeeded);
        Assert.False(again.Provider.HasFetched);
        Assert.Equal(expectedFactor, again.Provider.GetValue("hammer_cost_factor").StringValue);
        Assert.Equal(hadCopy ? RemoteConfigValueSource.Remote : RemoteConfigValueSource.Default, again.Provider.GetValue("hammer_cost_factor").Source);
    }

    [Fact]
    public void ACopyThatCannotBeReadIsLeftAndTheDefaultsAnswer()
    {
        // JSON cut off in the middle stands for a damaged copy. The server is down as well, so
        // nothing can replace it and only the defaults are left to answer.
        Files.WriteText(ServerRemoteConfigProvider.CopyFile, "{\"values\":{\"hammer_cost_factor\":");
        using var server = Server();
        serving = "down";

        var fetched = Fetch(server);

        Assert.Equal("5", fetched.Provider.GetValue("hammer_cost_factor").StringValue);
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains(ServerRemoteConfigProvider.CopyFile + " cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFetchThatHadToWaitForTheSignInLandsLaterAndIsAnnounced()
    {
        using var server = Server();
        using var connection = new GameServerConnection(server.Url, NoRetries);
        var client = new HttpBackendClient(connection);
        var signedIn = false;
        // The 50 ms patience runs out before the test signs in, so the first task faults.
        // LatePatience keeps its own default here, unlike in Fetch, because this test needs the
        // later landing.
        var provider = new ServerRemoteConfigProvider(client, () => Volatile.Read(ref signedIn), Files, host.World.Post) { SignInPatience = TimeSpan.FromMilliseconds(50) };
        provider.SetDefaults(new Dictionary<string, object> { ["hammer_cost_factor"] = 5 });
        var landed = 0;
        provider.Landed += () => landed++;

        var task = provider.FetchAndActivateAsync();
        StepUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted);
        Assert.Equal("5", provider.GetValue("hammer_cost_factor").StringValue);

        // The login has to finish before the flag turns true, since the provider may send its
        // request as soon as it sees the flag, and that needs a session.
        await client.LoginAsync("Guest1000000001", "1234567890", CancellationToken.None);
        Volatile.Write(ref signedIn, true);
        StepUntil(() => landed == 1);

        Assert.Equal("9", provider.GetValue("hammer_cost_factor").StringValue);
        Assert.True(provider.HasFetched);
    }

    [Fact]
    public async Task AMakersCallWhoseSessionExpiredIsRefreshedOnceAndSentAgain()
    {
        // Only the first session's token is refused, so the second config request succeeds just
        // when it carries the refreshed one. The request list at the end proves a single refresh
        // and a single repeat.
        using var server = new ScriptedHttpServer(r => r.Path switch
        {
            "/v1/accounts/login" => ScriptedAnswer.Session("old", "refresh-1"),
            "/v1/accounts/refresh" => ScriptedAnswer.Session("new", "refresh-2"),
            "/v1/config" when r.Headers["Authorization"] == "Bearer old" => ScriptedAnswer.Error(401, 2001, "expired"),
            "/v1/config" => ScriptedAnswer.Json(200, Answer) with { Headers = [("ETag", "\"v3-blue\"")] },
            _ => ScriptedAnswer.Error(404, 2004, "no such route"),
        });
        using var connection = new GameServerConnection(server.Url, NoRetries);
        var client = new HttpBackendClient(connection);
        await client.LoginAsync("Guest1000000001", "1234567890", CancellationToken.None);

        var fetched = await client.GetConfigAsync(null, CancellationToken.None);

        Assert.Equal(("\"v3-blue\"", "blue", 3L), (fetched!.ETag, fetched.Config.Group, fetched.Config.Version));
        Assert.Equal(["POST /v1/accounts/login", "GET /v1/config", "POST /v1/accounts/refresh", "GET /v1/config"], server.Requests);
    }

    private static (string?, string?, string?, string?) Values(ServerRemoteConfigProvider p) =>
        (p.GetValue("hammer_cost_factor").StringValue, p.GetValue("difficult").StringValue, p.GetValue("next_block_display").StringValue, p.GetValue("cohort_name").StringValue);

    /// <summary>
    /// Whatever is not a login is treated as a config request and recorded in asked.
    /// </summary>
    private ScriptedHttpServer Server() => new(r =>
    {
        if (r.Path.StartsWith("/v1/accounts/login", StringComparison.Ordinal))
        {
            return ScriptedAnswer.Session();
        }

        lock (asked)
        {
            asked.Add(r.Headers.TryGetValue("If-None-Match", out var tag) ? tag : null);
        }

        // "unchanged" gives a 304 only to a request with the matching tag; without it the full
        // answer goes out, as a real server would do.
        return serving switch
        {
            "down" => ScriptedAnswer.Error(503, 1123, "down for maintenance"),
            "unchanged" when r.Headers.TryGetValue("If-None-Match", out var tag) && tag == "\"v3-blue\"" => new ScriptedAnswer(304, []),
            _ => ScriptedAnswer.Json(200, Answer) with { Headers = [("ETag", "\"v3-blue\"")] },
        };
    });

    /// <summary>
    /// Succeeded tells whether the fetch task ended without an error, so a failed fetch is returned
    /// and not thrown. The connection is closed on return, but the provider can still be asked for
    /// its values.
    /// </summary>
    private (ServerRemoteConfigProvider Provider, bool Succeeded) Fetch(ScriptedHttpServer server, bool signedIn = true, Action<ServerRemoteConfigProvider>? before = null)
    {
        using var connection = new GameServerConnection(server.Url, NoRetries);
        var client = new HttpBackendClient(connection);
        if (signedIn)
        {
            client.LoginAsync("Guest1000000001", "1234567890", CancellationToken.None).GetAwaiter().GetResult();
        }

        var provider = new ServerRemoteConfigProvider(client, () => signedIn, Files, host.World.Post) { SignInPatience = TimeSpan.FromMilliseconds(50), LatePatience = TimeSpan.Zero };
        // Each default differs from the server's value (5 and 9, easy and hard, true and false,
        // default and blue), so a value read back shows where it came from.
        provider.SetDefaults(new Dictionary<string, object> { ["hammer_cost_factor"] = 5, ["difficult"] = "easy", ["next_block_display"] = true, ["cohort_name"] = "default" });
        before?.Invoke(provider);
        var task = provider.FetchAndActivateAsync();
        StepUntil(() => task.IsCompleted);
        return (provider, task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The test thread plays the game thread: blocking on the task instead would leave posted work
    /// undone. Each round waits up to 10 ms for a post, then steps the host.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the fetch never completed");
            host.World.WaitForPosted(TimeSpan.FromMilliseconds(10));
            host.Step();
        }
    }

    public void Dispose() => host.Dispose();
}
