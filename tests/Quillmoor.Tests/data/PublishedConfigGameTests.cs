using Platform.Sdk.Ads;
using Platform.Storage;
using Quillmoor.Server.Tests.Process;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Data;

/// <summary>
/// The makers change the game through the server's command line: a published configuration sets
/// the hammer's price in the next game started against the server process, a rollback brings the
/// one before back, and a bad value is refused with its field named; the interstitial caps come
/// the same way.
/// </summary>
public sealed class PublishedConfigGameTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryCredentialStore credentials = new();
    private InterstitialCap? cap;

    [Fact]
    public async Task TheNextGameStartedPlaysWithThePublishedHammerPriceAndAdCapsAndARollbackRestoresTheOneBefore()
    {
        var serverData = Path.Combine(folder.Path, "server");
        var data = Path.Combine(folder.Path, "game");
        await using var server = await ServerProcess.StartAsync(serverData, [], ServerProcess.Unlimited);

        // a game under way that has opened two blocks past the first level: the price grows with the factor from there
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), SaveUnderWay);

        var before = HammerOfNextGame(server, data, expectedFactor: null);
        Assert.Equal(new InterstitialCap(120f, 90f, 30f), cap);

        await ToolAsync(serverData, 0, "config", "set", "hammer_cost_factor=10", "interstitialIntervalSeconds=45", "--by", "alice");
        await ToolAsync(serverData, 0, "config", "publish", "--by", "alice");
        var ten = HammerOfNextGame(server, data, 10);
        Assert.Equal(new InterstitialCap(120f, 45f, 30f), cap);

        await ToolAsync(serverData, 0, "config", "set", "hammer_cost_factor=20", "--by", "bob");
        await ToolAsync(serverData, 0, "config", "publish", "--by", "bob");
        var twenty = HammerOfNextGame(server, data, 20);

        var refused = await ToolAsync(serverData, 2, "config", "set", "hammer_cost_factor=-3");
        Assert.Contains("values.hammer_cost_factor", refused.Error, StringComparison.Ordinal);
        await ToolAsync(serverData, 0, "config", "rollback", "--by", "carol");
        var back = HammerOfNextGame(server, data, 10);
        Assert.Equal(new InterstitialCap(120f, 45f, 30f), cap);

        // two blocks past the first level the factor counts twice: 5 (the local default), then 10, then 20
        Assert.Equal((10, 20), (ten - before, twenty - ten));
        Assert.Equal(ten, back);
    }

    private const string SaveUnderWay = """
        {"Version":2.0,"Diamonds":500,"DeviceUUID":"published-config","BoardData":{
          "blockGrid":[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[9,10,0,0,0]],
          "score":1536.0,"nextBlockPower":4,"nextAfterBlockPower":3,"continuum":false,"gameFinished":false,
          "openedBlocks":{"1":2,"2":2,"3":2,"4":2,"5":2,"6":2,"7":2,"8":2,"9":2,"10":2}}}
        """;

    /// <summary>Starts the game on its data folder against the server and reads the hammer's price on the game screen.</summary>
    private int HammerOfNextGame(ServerProcess server, string data, int? expectedFactor)
    {
        // the running server reads a newly published version within seconds
        Thread.Sleep(Backend.RemoteConfiguration.RereadAfter + TimeSpan.FromSeconds(1));
        using var rig = new GameRig(data, credentials, ownServer: true, options: new Dictionary<string, string> { [OnlineServices.ServerOption] = server.BaseAddress.AbsoluteUri, ["ads"] = "local" });
        rig.StartToMain();
        Assert.True(RemoteConfig.IsFetchCompleted);
        if (expectedFactor is { } factor)
        {
            Assert.True(RemoteConfig.HasFetchedValues, string.Join('\n', rig.Messages));
            Assert.Equal(factor, RemoteConfig.GetHammerCostFactor());
        }

        cap = Assert.IsType<LocalAdProvider>(rig.Get<AdManager>().Provider).Cap;
        return rig.Game.GetHammerCost();
    }

    private static async Task<ServerProcess.Outcome> ToolAsync(string serverData, int exitCode, params string[] args)
    {
        var outcome = await ServerProcess.RunAsync([.. args, "--data-dir", serverData], TimeSpan.FromSeconds(60));
        Assert.True(outcome.ExitCode == exitCode, $"{string.Join(' ', args)} ended with {outcome.ExitCode}: {outcome.Error}");
        return outcome;
    }

    public void Dispose() => folder.Dispose();
}
