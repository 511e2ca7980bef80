using Platform.Hosting;
using Platform.Sdk.Consent;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The replay player in the whole game as the desktop builds it for a playback (real popups,
/// start-up, no ads, offline, the privacy answer given), on the headless host: a simulator's
/// replay plays to its end with the board and score as recorded after every step.
/// </summary>
public class DesktopGamePlaybackTests
{
    [Fact]
    public void TheWholeGamePlaysASimulatorReplayToItsEndWithEveryBoardAsRecorded()
    {
        var settings = ShippedBalance.Load();
        var runner = new SimRunner(settings, BotKind.Greedy);
        var (games, _) = runner.Run(30, seed: 2, threads: 4);
        var shortest = games.Where(g => g.Eliminations > 0 && g.Doubles > 0 && g.Hammers > 0).OrderBy(g => g.Drops).First();
        var replay = runner.Record(2, shortest);

        using var host = new HeadlessHost(options: new Dictionary<string, string> { ["ads"] = "none", [OnlineServices.OfflineOption] = "true" });
        host.World.Files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"NON_PERSONALIZED\"}");
        var scene = GameApp.Build(host.World);
        scene.Find("Startup")!.GetComponent<LoadingController>()!.taskTimeout = 600f;
        host.World.FindComponent<PlayFabManager>(includeInactive: true)!.Provider = new ScriptedBackend(host.World);
        var element = new Platform.UI.Element("ReplayPlayer");
        var player = element.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        element.SetParent(scene);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!player.Finished)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), $"the playback stopped at step {player.StepsPlayed} of {replay.Steps.Count}");
            if (host.World.Clock.FrameCount % 64 == 0)
            {
                // start-up's services answer from their own threads
                Thread.Sleep(1);
            }

            host.Step(1f / 30f);
        }

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(replay.Steps.Count, player.StepsPlayed);
    }
}
