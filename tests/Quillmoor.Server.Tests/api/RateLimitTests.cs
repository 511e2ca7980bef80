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
    public async Task ALimitBelowOneStopsTheStartWithItsNameAndIsNeverRaisedQuietly(string key, string value, string expected)
    {
        var failure = await Assert.ThrowsAsync<OptionsValidationException>(() => InMemoryServer.StartAsync(new Dictionary<string, string?> { [key] = value }));

        Assert.Equal(expected, Assert.Single(failure.Failures));
    }

    [Fact]
    public async Task SignInsPastTheLimitOfAnAddressWaitWith429AndRetryAfter()
    {
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["RateLimits:SignInPerMinute"] = "3" });
        for (var i = 0; i < 3; i++)
        {
            using var allowed = await server.Client.PostAsJsonAsync("/v1/accounts/login", new { username = $"Guest100000000{i}", password = "1234567890" });
            await Answers.ReadErrorAsync(allowed, HttpStatusCode.NotFound, 1001);
        }

        using var refused = await server.Client.PostAsJsonAsync("/v1/accounts/register", new { username = "Guest1000000009", password = "1234567890", email = "a@players.test" });
        using var social = await server.Client.PostAsJsonAsync("/v1/social/sign-in", new { name = "Ada", password = "correct horse", createAccount = true });

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        await Answers.ReadErrorAsync(social, HttpStatusCode.TooManyRequests, 2003);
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
        using var other = await calm.SubmitAsync(1);

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        Assert.NotNull(refused.Headers.RetryAfter);
        await Answers.ReadJsonAsync(other, 200);

        // reads are not submits
        var statistics = await server.GetJsonAsync("/v1/players/me/statistics", busy.SessionToken);
        Assert.Equal(2, (int)statistics["statistics"]![0]!["value"]!);
    }
}
