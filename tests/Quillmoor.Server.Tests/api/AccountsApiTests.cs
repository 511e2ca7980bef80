/*
 * Account and social sign-in endpoints are called over HTTP on an in-memory server, and each
 * answer is checked for its status and, on a refusal, for the error code in its body. xUnit builds
 * a new instance of the class for each test case, so InitializeAsync gives every case a server of
 * its own and the same guest name can be registered again and again. Registering yields a session
 * token for calls and a refresh token for a new session; a social sign-in yields an access token,
 * which login-social exchanges for a player's session.
 */
using System.Net;
using System.Net.Http.Json;

namespace Quillmoor.Server.Tests.Api;

public sealed class AccountsApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so tests may use it
    /// without a null check.
    /// </summary>
    private InMemoryServer server = null!;

    public async Task InitializeAsync() => server = await InMemoryServer.StartAsync();

    [Fact]
    public async Task ARegisteredPlayerLogsInAgainAndRefreshesItsSessionOnce()
    {
        var player = await server.RegisterAsync("Guest1234567890", "1987654321");

        using var login = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1234567890", password = "1987654321" });
        var session = await Answers.ReadJsonAsync(login, 200);
        Assert.Equal(player.PlayerId, (string)session["playerId"]!);
        // The player's id is given twice, at the top and inside the entity, and the two must
        // agree.
        Assert.Equal(player.PlayerId, (string)session["entity"]!["id"]!);
        Assert.Equal("title_player_account", (string)session["entity"]!["type"]!);
        Assert.False((bool)session["newlyCreated"]!);

        // A refresh uses its token up: this first call succeeds, and the same token sent again
        // below is refused with 401 and code 2001.
        using var refreshed = await server.Client.PostAsJsonAsync("/v1/accounts/refresh", new { refreshToken = player.RefreshToken });
        var renewed = await Answers.ReadJsonAsync(refreshed, 200);
        // Reading the statistics shows that the renewed session token works; a player who has just
        // registered has none yet.
        var statistics = await server.GetJsonAsync("/v1/players/me/statistics", (string)renewed["sessionToken"]!);
        Assert.Empty(statistics["statistics"]!.AsArray());

        using var again = await server.Client.PostAsJsonAsync("/v1/accounts/refresh", new { refreshToken = player.RefreshToken });
        await Answers.ReadErrorAsync(again, HttpStatusCode.Unauthorized, 2001);
    }

    [Fact]
    public async Task TheClientLearnsEachRefusalByItsErrorCode()
    {
        await server.RegisterAsync("Guest1234567890", "1987654321");

        // Password and email differ from the first registration, so the name alone causes the
        // conflict.
        using (var taken = await server.Client.PostAsJsonAsync("/v1/accounts/register", new { username = "Guest1234567890", password = "1111111111", email = "other@players.test" }))
        {
            await Answers.ReadErrorAsync(taken, HttpStatusCode.Conflict, 1009);
        }

        // An unknown name (404, code 1001) and a wrong password (401, code 1003) are told apart,
        // so the two calls must not share an expected code.
        using (var unknown = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1999999999", password = "1987654321" }))
        {
            await Answers.ReadErrorAsync(unknown, HttpStatusCode.NotFound, 1001);
        }

        using var wrong = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1234567890", password = "1111111111" });
        await Answers.ReadErrorAsync(wrong, HttpStatusCode.Unauthorized, 1003);
    }

    [Fact]
    public async Task FiveFailedLoginsLockTheNameWith429AndRetryAfter()
    {
        await server.RegisterAsync("Guest1234567890", "1987654321");
        // All five wrong passwords, the fifth included, still get the ordinary 401; the lock first
        // shows on the sixth attempt.
        for (var i = 0; i < 5; i++)
        {
            using var failed = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1234567890", password = "0000000000" });
            await Answers.ReadErrorAsync(failed, HttpStatusCode.Unauthorized, 1003);
        }

        // even the right password waits out the lock-out
        using var locked = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1234567890", password = "1987654321" });

        await Answers.ReadErrorAsync(locked, HttpStatusCode.TooManyRequests, 2003);
        // Delta is null when the header is missing or holds a date, and null > TimeSpan.Zero is
        // false, so the answer has to give a positive number of seconds.
        Assert.True(locked.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a lock-out says when to try again");
    }

    [Fact]
    public async Task AnExpiredSessionIsRefusedAndTheRefreshTokenGivesANewOne()
    {
        var clock = new MovableClock();
        // The clock has to be handed over when a server starts, so this test starts one of its
        // own.
        await using var timed = await InMemoryServer.StartAsync(backendOptions: new Quillmoor.Backend.BackendOptions { Clock = clock });
        var player = await timed.RegisterAsync("Guest1234567890");

        // The clock moves only after the registration, so the session token was issued 25 hours
        // before the next call. That is past the session's life but within the refresh token's,
        // and the test needs both to hold.
        clock.Ahead = TimeSpan.FromHours(25);

        using (var expired = await timed.SendAsync(HttpMethod.Get, "/v1/players/me/statistics", player.SessionToken))
        {
            await Answers.ReadErrorAsync(expired, HttpStatusCode.Unauthorized, 2001);
            // Single also fails when the answer carries more than one challenge.
            Assert.Equal("Bearer", expired.Headers.WwwAuthenticate.Single().Scheme);
        }

        using var refreshed = await timed.Client.PostAsJsonAsync("/v1/accounts/refresh", new { refreshToken = player.RefreshToken });
        var session = await Answers.ReadJsonAsync(refreshed, 200);
        // The new token must be accepted with the clock still ahead, so its life has to count from
        // the moved time.
        await timed.GetJsonAsync("/v1/players/me/statistics", (string)session["sessionToken"]!);
    }

    /// <summary>
    /// The rows stand for no header at all, a bearer token the server did not issue, and a scheme
    /// other than Bearer; all three get the same status and code.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic R3Vlc3Q6MTIzNA==")]
    public async Task ACallThatNeedsASessionRefusesWithoutALiveOne(string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/statistics");
        if (authorization is not null)
        {
            // The header goes out as written, without the client's own format check, so the server
            // is the one to judge it.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        using var answer = await server.Client.SendAsync(request);

        await Answers.ReadErrorAsync(answer, HttpStatusCode.Unauthorized, 2001);
    }

    [Fact]
    public async Task ASocialSignInGivesATokenThatLogsTheSamePlayerInEachTime()
    {
        using var signIn = await server.Client.PostAsJsonAsync("/v1/social/sign-in", new { name = "Ada", password = "correct horse", createAccount = true });
        var social = await Answers.ReadJsonAsync(signIn, 200);
        var accessToken = (string)social["accessToken"]!;

        var me = await server.GetJsonAsync("/v1/social/users/me", accessToken);
        Assert.Equal("Ada", (string)me["name"]!);
        var byId = await server.GetJsonAsync($"/v1/social/users/{(string)social["userId"]!}", accessToken);
        Assert.Equal("Ada", (string)byId["name"]!);

        // This must come before the calls with createAccount set to true: no player belongs to the
        // social user yet, and without leave to create one the login ends in 404.
        using (var notYet = await server.Client.PostAsJsonAsync("/v1/accounts/login-social", new { accessToken, createAccount = false }))
        {
            await Answers.ReadErrorAsync(notYet, HttpStatusCode.NotFound, 1001);
        }

        using var first = await server.Client.PostAsJsonAsync("/v1/accounts/login-social", new { accessToken, createAccount = true });
        var created = await Answers.ReadJsonAsync(first, 200);
        Assert.True((bool)created["newlyCreated"]!);
        // The request is the same as the first, createAccount included, yet it must find the
        // existing player: the flag allows a creation but does not force one.
        using var second = await server.Client.PostAsJsonAsync("/v1/accounts/login-social", new { accessToken, createAccount = true });
        var same = await Answers.ReadJsonAsync(second, 200);
        Assert.Equal((string)created["playerId"]!, (string)same["playerId"]!);
        Assert.False((bool)same["newlyCreated"]!);
    }

    [Fact]
    public async Task TheSocialUserNeedsALiveAccessToken()
    {
        using (var none = await server.SendAsync(HttpMethod.Get, "/v1/social/users/me", null))
        {
            await Answers.ReadErrorAsync(none, HttpStatusCode.Unauthorized, 2001);
        }

        using (var dead = await server.SendAsync(HttpMethod.Get, "/v1/social/users/me", "made-up"))
        {
            await Answers.ReadErrorAsync(dead, HttpStatusCode.Unauthorized, 2001);
        }

        // Here the token travels in the body instead of a header, and a made-up one gets the same
        // 401 and code 2001, even with createAccount set to true.
        using var login = await server.Client.PostAsJsonAsync("/v1/accounts/login-social", new { accessToken = "made-up", createAccount = true });
        await Answers.ReadErrorAsync(login, HttpStatusCode.Unauthorized, 2001);
    }

    /// <summary>
    /// xUnit awaits this after each test case, which ends that case's server.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();
}
