/*
 * Takes one server through registration, sign-ins, token refreshes and a call with a bad token,
 * then searches its log and its error answers for the passwords and tokens used on the way.
 * Secrets are gathered in one list and the bodies of the calls meant to fail in another, and the
 * search runs last, over both. The refresh token has to be spent once before it can be presented
 * again as a reused one.
 */
using System.Net.Http.Json;

namespace Quillmoor.Server.Tests.Api;

public sealed class SecretsTests
{
    [Fact]
    public async Task NoPasswordOrTokenReachesTheLogOrAnErrorBody()
    {
        const string Password = "Pw-7f3a91c2e8";
        const string SocialPassword = "Sp-0b5d44aa19";
        await using var server = await InMemoryServer.StartAsync();
        var secrets = new List<string> { Password, SocialPassword };
        var answers = new List<string>();

        var player = await server.RegisterAsync("Guest1234567890", Password);
        secrets.AddRange([player.SessionToken, player.RefreshToken]);
        // The wrong password is the right one with an x added, so an echo of it would still
        // contain the right one and be found.
        using (var wrong = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1234567890", password = Password + "x" }))
        {
            answers.Add(await wrong.Content.ReadAsStringAsync());
        }

        using (var taken = await server.Client.PostAsJsonAsync("/v1/accounts/register", new { username = "Guest1234567890", password = Password, email = "x@players.test" }))
        {
            answers.Add(await taken.Content.ReadAsStringAsync());
        }

        using (var signIn = await server.Client.PostAsJsonAsync("/v1/social/sign-in", new { name = "Ada", password = SocialPassword, createAccount = true }))
        {
            var social = await Answers.ReadJsonAsync(signIn, 200);
            var accessToken = (string)social["accessToken"]!;
            secrets.Add(accessToken);
            using var login = await server.Client.PostAsJsonAsync("/v1/accounts/login-social", new { accessToken, createAccount = true });
            secrets.Add((string)(await Answers.ReadJsonAsync(login, 200))["sessionToken"]!);
        }

        using (var refresh = await server.Client.PostAsJsonAsync("/v1/accounts/refresh", new { refreshToken = player.RefreshToken }))
        {
            secrets.Add((string)(await Answers.ReadJsonAsync(refresh, 200))["sessionToken"]!);
        }

        using (var reused = await server.Client.PostAsJsonAsync("/v1/accounts/refresh", new { refreshToken = player.RefreshToken }))
        {
            answers.Add(await reused.Content.ReadAsStringAsync());
        }

        // The live token goes in the query and, with an x added, as the session token, so logging
        // or echoing either one would show it.
        using (var dead = await server.SendAsync(HttpMethod.Get, "/v1/players/me/statistics?token=" + player.SessionToken, player.SessionToken + "x"))
        {
            answers.Add(await dead.Content.ReadAsStringAsync());
        }

        var log = server.Log.Text;
        // Shows that the log was captured and covers these calls; on an empty log the searches
        // below would pass without proving anything.
        Assert.Contains("POST /v1/accounts/register 200", log, StringComparison.Ordinal);
        Assert.Contains("GET /v1/players/me/statistics 401", log, StringComparison.Ordinal);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
            Assert.All(answers, a => Assert.DoesNotContain(secret, a, StringComparison.Ordinal));
        }
    }
}
