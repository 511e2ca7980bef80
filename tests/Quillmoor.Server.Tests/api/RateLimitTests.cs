/*
 * Checks that a bad request limit stops the server from starting, and that the limits hold over
 * HTTP: sign-ins per address, submits and writes per player, and daily quotas in count and bytes.
 * After the start-up test, each one lowers a limit through configuration, uses up the allowance
 * and expects the next request to be refused with 429 and error code 2003. Where a limit belongs
 * to a player, a second player who has sent nothing must still get through, which tells it from a
 * limit common to everyone.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.Options;

namespace Quillmoor.Server.Tests.Api;

public sealed class RateLimitTests
{
    [Theory]
    [InlineData("RateLimits:SignInPerMinute", "0", "RateLimits:SignInPerMinute: must be at least 1 request a minute, not 0")]
    [InlineData("RateLimits:SubmitsPerMinute", "-3", "RateLimits:SubmitsPerMinute: must be at least 1 request a minute, not -3")]
    [InlineData("RateLimits:SubmitsPerMinute", "ten", "RateLimits:SubmitsPerMinute: 'ten' is not a whole number of requests a minute")]
    [InlineData("RateLimits:WritesPerMinute", "0", "RateLimits:WritesPerMinute: must be at least 1 request a minute, not 0")]
    [InlineData("RateLimits:PicturesPerMinute", "-1", "RateLimits:PicturesPerMinute: must be at least 1 request a minute, not -1")]
    [InlineData("RateLimits:WritesPerDay", "0", "RateLimits:WritesPerDay: must be at least 1 request a day, not 0")]
    [InlineData("RateLimits:WriteBytesPerDay", "lots", "RateLimits:WriteBytesPerDay: 'lots' is not a whole number of bytes a day")]
    public async Task ALimitBelowOneStopsTheStartWithItsNameAndIsNeverRaisedQuietly(string key, string value, string expected)
    {
        // The start itself must throw, before any request is made. One key is set per case, and
        // Single below demands exactly one failure, so the limits left alone must raise none.
        var failure = await Assert.ThrowsAsync<OptionsValidationException>(() => InMemoryServer.StartAsync(new Dictionary<string, string?> { [key] = value }));

        Assert.Equal(expected, Assert.Single(failure.Failures));
    }

    [Fact]
    public async Task SignInsPastTheLimitOfAnAddressWaitWith429AndRetryAfter()
    {
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["RateLimits:SignInPerMinute"] = "3" });
        for (var i = 0; i < 3; i++)
        {
            // None of these names is registered, so each login answers 404, yet each still uses up
            // one of the three places.
            using var allowed = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = $"Guest100000000{i}", password = "1234567890" });
            await Answers.ReadErrorAsync(allowed, HttpStatusCode.NotFound, 1001);
        }

        // Registering and social sign-in are refused after nothing but logins, so the three routes
        // draw on one count per address.
        using var refused = await server.Client.PostAsJsonAsync("/v1/accounts/register", new { username = "Guest1000000009", password = "1234567890", email = "a@players.test" });
        using var social = await server.Client.PostAsJsonAsync("/v1/social/sign-in", new { name = "Ada", password = "correct horse", createAccount = true });

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        await Answers.ReadErrorAsync(social, HttpStatusCode.TooManyRequests, 2003);
        // A missing header becomes zero, which lies below the range, so both no Retry-After and
        // one of more than a minute fail.
        Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
    }

    [Fact]
    public async Task SubmitsAreLimitedPerPlayerNotForEveryone()
    {
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["RateLimits:SubmitsPerMinute"] = "2" });
        var busy = await server.RegisterAsync("Guest1000000001");
        var calm = await server.RegisterAsync("Guest1000000002");
        for (var i = 1; i <= 2; i++)
        {
            using var allowed = await busy.SubmitAsync(i);
            await Answers.ReadJsonAsync(allowed, 200);
        }

        using var refused = await busy.SubmitAsync(3);
        // Sent after busy was refused, so it shows that calm has an allowance of its own.
        using var other = await calm.SubmitAsync(1);

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        Assert.NotNull(refused.Headers.RetryAfter);
        await Answers.ReadJsonAsync(other, 200);

        // reads are not submits
        var statistics = await server.GetJsonAsync("/v1/players/me/statistics", busy.SessionToken);
        // 2 was the last value accepted; a 3 would mean that the refused submit had been stored
        // all the same.
        Assert.Equal(2, (int)statistics["statistics"]![0]!["value"]!);
    }

    /// <summary>Every route that writes for a player, as (method, path of the player, body).</summary>
    public static TheoryData<string, string, string> WriteRoutes => new()
    {
        { "display name", "PUT /v1/players/me/display-name", """{"displayName":"Some Name"}""" },
        { "event", "POST /v1/players/me/events", """{"eventName":"level_up","body":{"level":2}}""" },
        { "entity objects", "PUT /v1/entities/title_player_account/{player}/objects", """{"objects":[{"objectName":"PlayerData","escapedDataObject":"{}"}]}""" },
        { "statistics", "POST /v1/players/me/statistics", """{"statistics":[{"statisticName":"HighScoreLog2","value":0}]}""" },
        { "dealt game", "POST /v1/games", "{}" },
    };

    [Theory]
    [MemberData(nameof(WriteRoutes))]
    public async Task EveryWriteRouteIsLimitedPerPlayer(string what, string route, string body)
    {
        // Score submits have a limit of their own, so both limits are set to 2 and one test body
        // can serve all the routes. Each row gives a label for the failure messages, then method
        // and path in one string, then the body.
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["RateLimits:WritesPerMinute"] = "2", ["RateLimits:SubmitsPerMinute"] = "2" });
        var busy = await server.RegisterAsync("Guest1000000001");
        var calm = await server.RegisterAsync("Guest1000000002");
        for (var i = 0; i < 2; i++)
        {
            using var allowed = await SendAsync(server, busy, route, body);
            // let through to the route, which may still refuse it for its own reasons (an unverified score)
            Assert.True(allowed.StatusCode != HttpStatusCode.TooManyRequests && (int)allowed.StatusCode < 500, $"{what}: {(int)allowed.StatusCode} {await allowed.Content.ReadAsStringAsync()}");
        }

        using var refused = await SendAsync(server, busy, route, body);
        // The same write by the second player; as above, the route may turn it down for its own
        // reasons, but not with 429 or a server fault.
        using var other = await SendAsync(server, calm, route, body);

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.True(other.StatusCode != HttpStatusCode.TooManyRequests && (int)other.StatusCode < 500, $"{what} of another player: {(int)other.StatusCode}");
    }

    [Theory]
    [InlineData("RateLimits:WritesPerDay", "3", 100)]
    [InlineData("RateLimits:WriteBytesPerDay", "100000", 30_000)]
    public async Task APlayersWritesOfADayHaveAQuotaInCountAndInBytes(string key, string quota, int eventBytes)
    {
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { [key] = quota });
        var filler = await server.RegisterAsync("Guest1000000001");
        var other = await server.RegisterAsync("Guest1000000002");
        // A raw string cannot end in a quote directly before its closing quotes, so a space is put
        // between them and TrimEnd takes it off again. The result is
        // {"eventName":"fill","body":{"text":"xxx"}} with eventBytes letters.
        var body = """{"eventName":"fill","body":{"text":" """.TrimEnd() + new string('x', eventBytes) + "\"}}";
        // Three writes fit under either quota. In the byte case a body is 30,000 letters plus 39
        // characters around them: three make 90,117 bytes, under 100,000, and a fourth would make
        // 120,156. In the count case the fourth is one over 3, and the small bodies keep bytes out
        // of it.
        for (var i = 0; i < 3; i++)
        {
            using var allowed = await SendAsync(server, filler, "POST /v1/players/me/events", body);
            await Answers.ReadJsonAsync(allowed, 204);
        }

        using var refused = await SendAsync(server, filler, "POST /v1/players/me/events", body);
        using var otherPlayer = await SendAsync(server, other, "POST /v1/players/me/events", body);

        // The limit per minute also answers 429 with 2003, so the word "quota" in the message is
        // what tells the two refusals apart.
        Assert.Contains("quota", await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003), StringComparison.Ordinal);
        // The wait may last up to a day here, not a minute, because the allowance is a day's.
        Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromDays(1));
        await Answers.ReadJsonAsync(otherPlayer, 204);
    }

    /// <summary>
    /// Sends one write with the given player's session token; the caller disposes the answer.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(InMemoryServer server, InMemoryServer.Player player, string route, string body)
    {
        // Splits at the first space: "POST /v1/games" gives "POST" and "/v1/games", and a route
        // without a space throws. Replace puts in the player's id where the path holds {player}
        // and leaves other paths as they are.
        var (method, path) = (route[..route.IndexOf(' ', StringComparison.Ordinal)], route[(route.IndexOf(' ', StringComparison.Ordinal) + 1)..].Replace("{player}", player.PlayerId, StringComparison.Ordinal));
        using var request = server.Request(new HttpMethod(method), path, player.SessionToken);
        request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        return await server.Client.SendAsync(request);
    }
}
