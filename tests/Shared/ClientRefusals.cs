using Platform.Sdk.Backend;
using Quillmoor.TestServers;

namespace Quillmoor.Tests.Shared;

/// <summary>
/// Refusals that the game's backend client meets, the same on every path to the server (HTTP, in
/// this process): each must arrive with the error code that docs/server-api.md gives its name,
/// so a code changed on one side, or in the contract alone, fails here.
/// </summary>
public static class ClientRefusals
{
    private const string Password = "1234567890";

    public static TheoryData<string, string> Cases() => new()
    {
        { "a taken user name", "UsernameNotAvailable" },
        { "a taken e-mail address", "EmailAddressNotAvailable" },
        { "a name nobody has", "AccountNotFound" },
        { "a wrong password", "InvalidUsernameOrPassword" },
        { "a user name that cannot be", "InvalidParams" },
        { "an unknown social token", "NotAuthorized" },
        { "an unknown statistic", "InvalidParams" },
        { "a second ranked attempt of the day", "DailyAttemptUsed" },
        { "a day that has not begun", "InvalidParams" },
    };

    /// <summary>Sets up the case on a fresh client of an empty store, runs the refused call and checks its code.</summary>
    public static async Task RefusedAsDocumentedAsync(Func<IBackendClient> client, string refusal, string codeName)
    {
        var setup = client();
        var ct = CancellationToken.None;
        await setup.RegisterAsync("Taken1", Password, "taken@players.test", ct);
        var fresh = client();
        Func<Task> refused = refusal switch
        {
            "a taken user name" => () => fresh.RegisterAsync("Taken1", Password, "other@players.test", ct),
            "a taken e-mail address" => () => fresh.RegisterAsync("Other1", Password, "taken@players.test", ct),
            "a name nobody has" => () => fresh.LoginAsync("Nobody1", Password, ct),
            "a wrong password" => () => fresh.LoginAsync("Taken1", "not-the-password", ct),
            "a user name that cannot be" => () => fresh.RegisterAsync("a", Password, "a@players.test", ct),
            "an unknown social token" => () => fresh.LoginWithSocialAsync("no-such-token", false, ct),
            "an unknown statistic" => () => setup.UpdateStatisticsAsync([new StatisticUpdate("NoSuchStatistic", 1)], ct),
            "a second ranked attempt of the day" => () => SecondRankedAttemptAsync(setup, ct),
            "a day that has not begun" => () => setup.GetDailyDayAsync(DateTime.UtcNow.AddDays(2).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), ct),
            _ => throw new ArgumentOutOfRangeException(nameof(refusal), refusal, "no such case"),
        };

        var error = await Assert.ThrowsAsync<BackendCallException>(refused);

        Assert.Equal(codeName, error.Code.ToString());
        Assert.Equal(ServerApiDocs.ErrorCodes()[codeName], (int)error.Code);
    }

    /// <summary>The day's attempt, ended refused (a bought start, which the day's game does not offer), and then asked for again.</summary>
    private static async Task SecondRankedAttemptAsync(IBackendClient client, CancellationToken ct)
    {
        var attempt = await client.DealDailyGameAsync(rankedOnly: true, ct);
        await Assert.ThrowsAsync<BackendCallException>(() => client.AppendInputsAsync(attempt.GameId, 0, null, [[0, 0, 10]], ct));
        Assert.True((await client.DealDailyGameAsync(rankedOnly: false, ct)).Practice);
        await client.DealDailyGameAsync(rankedOnly: true, ct);
    }
}
