/*
 * Checks which starting balance a profile ends up with when the remote configuration comes late,
 * in time or from a file. A scripted server answers 503 until configUp is set, then serves a fixed
 * configuration, and counts the configuration requests it gets. The tests play through the rig and
 * read the balance from the running game, and after a late fetch from save.json too.
 */
using Platform.Tests.Online;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Data;

/// <summary>
/// The first profile is made before the remote configuration is fetched; when the fetch lands, a
/// profile made in this run that has neither spent nor earned takes the fetched starting balance.
/// </summary>
public sealed class StartingBalanceTests : IDisposable
{
    private const string Config = """{"version":7,"group":"whales","values":{"initial_diamonds_amount":1234,"hammer_cost_factor":9}}""";

    private readonly TempFolder folder = new();
    private volatile bool configUp;
    /// <summary>
    /// Raised by the server's handler and read by the test, so both go through Interlocked or
    /// Volatile.
    /// </summary>
    private int configAsked;

    /// <summary>
    /// The default balance is 500. Untouched it becomes 1234; spending 10 leaves 490 and earning 25
    /// leaves 525, as both count as touched. A profile loaded with 700 keeps its 700.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1234)]
    [InlineData(false, -10, 490)]
    [InlineData(false, 25, 525)]
    [InlineData(true, 0, 700)]
    public void AFetchThatLandsAfterTheStartGivesOnlyAnUntouchedNewProfileTheFetchedBalance(bool saved, int changedBefore, int expected)
    {
        if (saved)
        {
            File.WriteAllText(Path.Combine(folder.Path, "save.json"), """{"Version":2.0,"Diamonds":700,"DeviceUUID":"saved-device"}""");
        }

        using var server = Server();
        // Declared after the server and so disposed before it: the game stops while its server is
        // still there.
        using var rig = Rig(server);
        rig.StartToMain();
        Assert.Equal(saved ? 700 : 500, (int)rig.Game.GetDiamondsAmount());
        // A change of 0 is skipped altogether, so the untouched case makes no call that could mark
        // the profile as touched.
        if (changedBefore != 0)
        {
            rig.Game.ChangeDiamondsBy(changedBefore);
        }

        configUp = true;

        // the fetch is asked again from its own thread, on wall time
        rig.RunUntil(
            () =>
            {
                Thread.Sleep(5);
                return RemoteConfig.HasFetchedValues;
            },
            what: "the configuration never landed");

        Assert.Equal(expected, (int)rig.Game.GetDiamondsAmount());
        // The balance must have reached the disk as well. The space after the colon matters in the
        // saved case: the file put there by the test has none, so a match shows the game has
        // written it anew.
        Assert.Contains($"\"Diamonds\": {expected}", File.ReadAllText(Path.Combine(folder.Path, "save.json")), StringComparison.Ordinal);
        // The served group applies in each case, even where the balance is not taken.
        Assert.Equal("whales", RemoteConfig.GetCohortName());
    }

    [Fact]
    public void AFetchThatLandsDuringTheStartIsTheNewProfilesBalanceAndTheFirstGamesPrices()
    {
        configUp = true;
        using var server = Server();
        using var rig = Rig(server);

        rig.StartToMain();

        Assert.Equal(1234, (int)rig.Game.GetDiamondsAmount());
        Assert.Equal(9, RemoteConfig.GetHammerCostFactor());
        Assert.Contains("cohort_name: whales", rig.Messages);
    }

    [Fact]
    public void RemoteConfigGivenOnTheCommandLineWinsOverTheServer()
    {
        // The server is ready to serve its own values, so the zero requests asserted below show
        // that it was not asked, not that it was down.
        configUp = true;
        // The file lies beside the temporary folder, not in it, so it needs its own deletion in
        // the finally block.
        var file = Path.Combine(folder.Path, "..", Path.GetFileName(folder.Path) + "-config.json");
        File.WriteAllText(file, """{"hammer_cost_factor":10,"initial_diamonds_amount":600}""");
        try
        {
            using var server = Server();
            using var rig = Rig(server, file);

            rig.StartToMain();

            Assert.Equal(10, RemoteConfig.GetHammerCostFactor());
            Assert.Equal(600, (int)rig.Game.GetDiamondsAmount());
            Assert.Equal(0, Volatile.Read(ref configAsked));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private GameRig Rig(ScriptedHttpServer server, string? remoteConfig = null)
    {
        var options = new Dictionary<string, string> { [OnlineServices.ServerOption] = server.Url.AbsoluteUri };
        // Without a file the option is left out entirely, and the game turns to the server.
        if (remoteConfig is not null)
        {
            options["remote-config"] = remoteConfig;
        }

        return new GameRig(folder.Path, ownServer: true, options: options);
    }

    private ScriptedHttpServer Server() => new(r =>
    {
        var path = r.Path.Split('?')[0];
        if (path.StartsWith("/v1/accounts/", StringComparison.Ordinal))
        {
            return ScriptedAnswer.Session();
        }

        if (path == "/v1/config")
        {
            // Counted before the answer is chosen, so requests that get a 503 count too.
            Interlocked.Increment(ref configAsked);

            // down, and not worth waiting for: the start goes on with the defaults
            return configUp
                ? ScriptedAnswer.Json(200, Config) with { Headers = [("ETag", "\"v7-whales\"")] }
                : ScriptedAnswer.Error(503, 1123, "down") with { Headers = [("Retry-After", "120")] };
        }

        return path switch
        {
            "/v1/messages" => ScriptedAnswer.Json(200, """{"messages":[]}"""),
            "/v1/events" => ScriptedAnswer.Json(200, """{"accepted":0,"duplicates":0}"""),
            _ => ScriptedAnswer.Error(404, 2004, "not here"),
        };
    });

    public void Dispose() => folder.Dispose();
}
