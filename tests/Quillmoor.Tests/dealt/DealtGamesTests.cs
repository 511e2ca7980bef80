/*
 * Plays dealt games in a GameRig and checks what the server reports, what the leaderboard holds
 * and what stays on disk. The usual path is to wait for tickets, start a game, drop blocks and
 * step frames until no queued input is unsent. Tests that span a restart open rigs one after
 * another on the same folder and credential store, and each rig is disposed before the next one
 * opens. Offline runs play from tickets fetched earlier or written by hand, or with none at all.
 */
using Fernhollow;
using Platform.Device;
using Platform.Storage;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Dealt;

/// <summary>Dealt games played through the whole game against its own server in this process, which verifies and ranks them.</summary>
public class DealtGamesTests
{
    /// <summary>
    /// Leaves a rig without a backend client, so its inputs stay unsent in the queue.
    /// </summary>
    private static readonly Dictionary<string, string> Offline = new() { [OnlineServices.OfflineOption] = "true" };

    [Fact]
    public void ADealtGameIsSentInBatchesAndRankedWithTheScoreTheHudShows()
    {
        using var folder = new TempFolder();
        using var rig = new GameRig(folder.Path, ownServer: true);
        rig.StartToMain();
        var dealt = DealtPlay.WaitForTickets(rig);
        var batches = new List<Platform.Sdk.Backend.GameProgressReport>();
        // Subscribed before the game starts, so that the first batch is counted too.
        dealt.Reported += batches.Add;

        DealtPlay.NewGame(rig);
        // The reference is taken before the wait, since Current can be null once the game is over,
        // and the input count is needed afterwards.
        var game = Assert.IsType<QueuedGame>(dealt.Current);
        Assert.True(rig.Game.IsDealt);
        DealtPlay.Drop(rig, 24);
        DealtPlay.WaitUntilSent(rig, dealt);

        var last = batches[^1];
        // Guards the batching itself: a game sent in one piece would still pass the checks on the
        // last report.
        Assert.True(batches.Count >= 2, $"the game went in {batches.Count} batch");
        Assert.Equal(game.GameId, last.GameId);
        Assert.Equal(game.Inputs.Count, last.Inputs);
        Assert.True(last.Ranked);
        Assert.True(last.Score > 0);
        Assert.Equal(DealtPlay.HudScore(rig), ScoresHelper.GetScoreText(last.Score));
        // The HUD comparison is between formatted texts, so the raw numbers are compared as well.
        Assert.Equal(rig.Game.Score, last.Score);
        var top = Assert.Single(DealtPlay.Leaderboard(rig).Leaderboard);
        Assert.Equal(game.GameId, top.GameId);
        // The leaderboard stores the score in its encoded form, so the expected value goes through
        // the same encoding.
        Assert.Equal(HighScoreStatistic.Encode(last.Score), top.StatValue);
    }

    [Fact]
    public void ARestartMidGameSendsTheRestAndTheGameIsVerifiedWhole()
    {
        using var folder = new TempFolder();
        // Shared by both rigs. It lives in memory and not in the folder, so it has to be passed on
        // for the second run to find what the first one stored.
        var credentials = new MemoryCredentialStore();
        string id;
        using (var first = new GameRig(folder.Path, credentials, ownServer: true))
        {
            first.StartToMain();
            var dealt = DealtPlay.WaitForTickets(first);
            DealtPlay.NewGame(first);
            id = dealt.Current!.GameId;
            // There is no wait for the server here, so whatever has not been sent when the rig is
            // disposed is left for the second run.
            DealtPlay.Drop(first, 9);
        }

        using var second = new GameRig(folder.Path, credentials, ownServer: true);
        second.StartToMain();
        var again = second.Get<DealtGames>();
        // No new game has been started in this rig; the current one must come from what the first
        // run left behind.
        Assert.Equal(id, again.Current?.GameId);
        Assert.True(second.Game.IsDealt);
        second.TapOverlay();
        DealtPlay.Drop(second, 12);
        var game = again.Current!;
        DealtPlay.WaitUntilSent(second, again);

        var report = again.LastReport!;
        Assert.Equal(id, report.GameId);
        // The count covers the inputs of both runs, which shows that the server holds the game
        // from its start and not only the part after the restart.
        Assert.Equal(game.Inputs.Count, report.Inputs);
        Assert.Equal(second.Game.Score, report.Score);
        Assert.Equal(DealtPlay.HudScore(second), ScoresHelper.GetScoreText(report.Score));
        Assert.True(report.Ranked);
        Assert.DoesNotContain(second.Host.LogLines.Lines, l => l.Message.Contains("does not take the game", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameKilledBetweenADropAndItsSaveResumesAsSavedAndIsVerifiedAndRanked()
    {
        using var folder = new TempFolder();
        var credentials = new MemoryCredentialStore();
        var savePath = Path.Combine(folder.Path, "save.json");
        // This run only fetches tickets into the folder; the offline run after it needs one to
        // start a dealt game.
        using (var online = new GameRig(folder.Path, credentials, ownServer: true))
        {
            online.StartToMain();
            DealtPlay.WaitForTickets(online);
        }

        string id;
        int savedInputs;
        string save;
        using (var offline = new GameRig(folder.Path, credentials, ownServer: true, options: Offline))
        {
            offline.StartToMain();
            DealtPlay.NewGame(offline);
            DealtPlay.Drop(offline, 8);
            var dealt = offline.Get<DealtGames>();
            id = dealt.Current!.GameId;
            // The input count and the save text are taken at the same point, between drops, so
            // they describe the same moment of the game.
            savedInputs = dealt.Current.Inputs.Count;
            save = File.ReadAllText(savePath);
            DealtPlay.Drop(offline, 2);
            // Drop does nothing once the game is finished, so this makes sure that the two extra
            // drops really put the queue ahead of the copied save.
            Assert.True(dealt.Current!.Inputs.Count > savedInputs, "the drops after the save were not queued");
        }

        // the kill: the queue was written with the last drops, the save was not
        File.WriteAllText(savePath, save);
        // Read from disk by a separate DealtGameFiles after the rig is gone, to prove that the
        // files themselves disagree before the next start.
        Assert.True(new DealtGameFiles(new FileStore(folder.Path)).ReadQueue().Games.Single().Inputs.Count > savedInputs);

        using var back = new GameRig(folder.Path, credentials, ownServer: true);
        back.StartToMain();
        var queue = back.Get<DealtGames>();
        Assert.Equal(id, queue.Current?.GameId);
        // The queue is cut back to match the save. If the save was made at 10 inputs and the queue
        // held 12, the last 2 must go, or the server would replay moves that the resumed board
        // never saw.
        Assert.Equal(savedInputs, queue.Current!.Inputs.Count);
        Assert.True(back.Game.IsDealt);
        Assert.Contains(back.Host.LogLines.Lines, l => l.Message.StartsWith("[DealtGames] The game was saved before its last ", StringComparison.Ordinal));
        back.TapOverlay();
        DealtPlay.Drop(back, 10);
        // The ten drops may end the game, which leaves Current null while the game still waits in
        // the queue.
        var game = queue.Current ?? Assert.Single(queue.Queue);
        DealtPlay.WaitUntilSent(back, queue);

        var report = queue.LastReport!;
        Assert.Equal(id, report.GameId);
        Assert.Equal(game.Inputs.Count, report.Inputs);
        Assert.Equal(back.Game.Score, report.Score);
        Assert.True(report.Ranked);
        Assert.DoesNotContain(back.Host.LogLines.Lines, l => l.Message.Contains("does not take the game", StringComparison.Ordinal));
        Assert.Contains(DealtPlay.Leaderboard(back).Leaderboard, e => e.GameId == id && e.StatValue == HighScoreStatistic.Encode(report.Score));
    }

    [Fact]
    public void AGameStartedOfflineWithADealtGameCountsOnceBackOnline()
    {
        using var folder = new TempFolder();
        var credentials = new MemoryCredentialStore();
        using (var online = new GameRig(folder.Path, credentials, ownServer: true))
        {
            online.StartToMain();
            DealtPlay.WaitForTickets(online);
        }

        string id;
        double score;
        using (var offline = new GameRig(folder.Path, credentials, ownServer: true, options: Offline))
        {
            offline.StartToMain();
            Assert.Null(offline.Get<OnlineServices>().Client);
            DealtPlay.NewGame(offline);
            var dealt = offline.Get<DealtGames>();
            id = dealt.Current!.GameId;
            DealtPlay.Drop(offline, 10);
            score = offline.Game.Score;
            // Nothing may count as sent while offline: the unsent number equals all of the inputs.
            Assert.Equal(dealt.Current!.Inputs.Count, dealt.Current.Unsent);
        }

        using var back = new GameRig(folder.Path, credentials, ownServer: true);
        back.StartToMain();
        var queue = back.Get<DealtGames>();
        // Nothing is played in this run, so starting up online has to be enough to send the
        // waiting game. The score to match was noted in the offline run.
        DealtPlay.WaitUntilSent(back, queue);
        Assert.Equal(id, queue.LastReport!.GameId);
        Assert.Equal(score, queue.LastReport.Score);
        Assert.True(queue.LastReport.Ranked, $"the game of score {score} was not ranked");
        Assert.Contains(DealtPlay.Leaderboard(back).Leaderboard, e => e.GameId == id && e.StatValue == HighScoreStatistic.Encode(score));
    }

    [Fact]
    public void WithoutADealtGameTheGamePlaysUnrankedAndSaysSoOnlyInTheLog()
    {
        using var rig = new GameRig(options: Offline);
        rig.StartToMain();
        DealtPlay.NewGame(rig);
        DealtPlay.Drop(rig, 16);

        var dealt = rig.Get<DealtGames>();
        Assert.Null(dealt.Current);
        Assert.False(rig.Game.IsDealt);
        // An unranked game leaves nothing behind to be sent later.
        Assert.Empty(dealt.Queue);
        Assert.True(rig.Game.Score > 0);
        Assert.Contains(rig.Host.LogLines.Lines, l => l.Level == LogLevel.Info && l.Message == "[DealtGames] This game is not ranked: the game is offline");
        Assert.DoesNotContain(rig.Host.LogLines.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("DealtGames", StringComparison.Ordinal));
        // Together with the log checks above, this shows that the player is not interrupted: the
        // reason is an info line, with no warning from DealtGames and no popup.
        Assert.Equal(0, PopupManager.Instance!.GetActivePopupsCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExpiredDealtGameIsNeverPlayedAndTheNextOneIs(bool freshOneAtHand)
    {
        var now = DateTimeOffset.UtcNow;
        // The tickets are written before the game is built, so that it finds them at startup.
        // "stale" ran out a minute ago, while "fresh" is good for another day.
        using var rig = new GameRig(options: Offline, beforeBuild: host =>
        {
            List<Platform.Sdk.Backend.DealtGameTicket> tickets = [new("stale", 11, now.AddDays(-2), now.AddMinutes(-1))];
            if (freshOneAtHand)
            {
                tickets.Add(new("fresh", 12, now.AddMinutes(-1), now.AddDays(1)));
            }

            new DealtGameFiles(host.World.Files).WriteTickets(tickets, "P1");
        });
        rig.StartToMain();
        DealtPlay.NewGame(rig);
        DealtPlay.Drop(rig, 3);

        var dealt = rig.Get<DealtGames>();
        Assert.Equal(freshOneAtHand ? "fresh" : null, dealt.Current?.GameId);
        Assert.Equal(freshOneAtHand, rig.Game.IsDealt);
        Assert.DoesNotContain(dealt.Queue, g => g.GameId == "stale");
        // Empty in both cases: the stale ticket is thrown away, and the fresh one is used up by
        // the game that was started with it.
        Assert.Empty(new DealtGameFiles(rig.World.Files).ReadTickets().Tickets);
        Assert.Contains(rig.Host.LogLines.Lines, l => l.Message == "[DealtGames] 1 dealt games expired unplayed");
    }

    [Fact]
    public void AGameTheServerRefusesIsDroppedToldInTheLogAndPlaysOnUnranked()
    {
        using var folder = new TempFolder();
        using var rig = new GameRig(folder.Path, ownServer: true);
        rig.StartToMain();
        var dealt = DealtPlay.WaitForTickets(rig);

        // more diamonds brought into the game than the server lets a game start with
        rig.Game.ChangeDiamondsBy(50_000);
        // Started after the diamonds are added, because a dealt game carries its starting diamonds
        // with it and the server judges that number.
        DealtPlay.NewGame(rig);
        var id = dealt.Current!.GameId;
        DealtPlay.Drop(rig, 6);
        DealtPlay.WaitForServer(rig, () => dealt.Queue.Count == 0, "the refused game was not dropped");
        // The baseline is read only after the refusal, so a later rise in score can come only from
        // play that went on without the server.
        var scoreAtRefusal = rig.Game.Score;
        DealtPlay.Drop(rig, 10);

        Assert.Contains(rig.Host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[DealtGames] The server does not take the game (GameRefused", StringComparison.Ordinal));
        Assert.Null(dealt.Current);
        Assert.DoesNotContain(new DealtGameFiles(rig.World.Files).ReadQueue().Games, g => g.GameId == id);
        // Ten more drops may finish the game without adding to the score, so a finished game is
        // accepted too.
        Assert.True(rig.Game.Score > scoreAtRefusal || rig.Game.State == GameState.FINISHED, "the game did not play on");
        Assert.Equal(0, PopupManager.Instance!.GetActivePopupsCount());
        Assert.DoesNotContain(DealtPlay.Leaderboard(rig).Leaderboard, e => e.GameId == id);
    }
}
