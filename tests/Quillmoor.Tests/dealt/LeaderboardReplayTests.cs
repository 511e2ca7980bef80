/*
 * Checks the play buttons on leaderboard rows in two ways. The first test plays and ranks a real
 * game, taps its row and lets VerifyingViewer run the replay through GameVerifier, then compares
 * score, save and queue with values noted before the popup opened. The second feeds scripted rows
 * to the popup to see which of them show a button. The viewer records what it is handed, and the
 * tests read that list.
 */
using Fernhollow;
using Platform.UI;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Dealt;

/// <summary>The leaderboard's play buttons, against the game's own server in this process.</summary>
public class LeaderboardReplayTests
{
    [Fact]
    public void ARankedRowsPlayButtonHandsItsReplayToTheViewerAndLeavesThePlayersGameAndSaveAsTheyWere()
    {
        using var folder = new TempFolder();
        var viewer = new VerifyingViewer();
        using var rig = new GameRig(folder.Path, ownServer: true, replayViewer: viewer);
        rig.StartToMain();
        var dealt = DealtPlay.WaitForTickets(rig);
        DealtPlay.NewGame(rig);
        var id = dealt.Current!.GameId;
        DealtPlay.Drop(rig, 14);
        DealtPlay.WaitUntilSent(rig, dealt);
        var ranked = dealt.LastReport!;
        Assert.True(ranked.Ranked);
        var savePath = Path.Combine(folder.Path, "save.json");
        rig.Host.Advance(0.5f);
        // The exact text is kept, so any write that changes the save while the replay is opened
        // and played fails the later comparison.
        var save = File.ReadAllText(savePath);
        // Current may be null if the drops ended the game; the count is then null here and must
        // still be null afterwards.
        var (score, state, queued) = (rig.Game.Score, rig.Game.State, dealt.Current?.Inputs.Count);

        rig.Game.ShowPopup(PopupIds.Leaderboard);
        var list = rig.Named("Entries");
        DealtPlay.WaitForServer(rig, () => list.ChildCount > 0, "the leaderboard showed no rows");
        rig.Host.Advance(1f);
        var row = list.Children[0].GetComponent<LeaderboardEntry>()!;
        Assert.Equal(id, row.GameId);
        Assert.True(row.ShowsReplayButton);
        var button = row.Element.FindInDepth(LeaderboardPopupLayout.ReplayButtonName)!;
        // The tap goes to this very point, so a misplaced button fails here with a clear message
        // and not as a timeout in the wait below.
        Assert.True(button.Contains(button.WorldPosition), "the play button is not where it is tapped");
        rig.Host.Tap(button.WorldPosition);
        DealtPlay.WaitForServer(rig, () => viewer.Played.Count > 0, "no replay reached the viewer");

        var (replay, verified) = Assert.Single(viewer.Played);
        Assert.True(replay.Dealt);
        Assert.Equal(VerifyResult.Played, verified.Result);
        // Running the replay again must give the score the server ranked, which proves that the
        // seed and inputs came through whole.
        Assert.Equal(ranked.Score, verified.Score);
        Assert.Equal(ranked.Inputs, replay.Steps.Count);
        Assert.Equal(save, File.ReadAllText(savePath));
        Assert.Equal((score, state, queued), (rig.Game.Score, rig.Game.State, dealt.Current?.Inputs.Count));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyARowWithAGameShowsAPlayButtonAndOnlyWhenReplaysCanBePlayed(bool withViewer)
    {
        using var game = new Popups.PopupGame();
        var backend = new Popups.ScriptedBackend();
        PlayFabManager.Instance!.Provider = backend;
        // Only the first entry is given a game id; the second has none and so nothing to replay.
        backend.Top.Add(Popups.ScriptedBackend.Entry(0, 1_000, "a") with { GameId = "g1" });
        backend.Top.Add(Popups.ScriptedBackend.Entry(1, 900, "b"));
        var popup = game.Popup<LeaderboardPopup>(PopupIds.Leaderboard);
        popup.replays = withViewer ? new LeaderboardReplays(new VerifyingViewer()) : null;

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();

        var rows = popup.Element.FindInDepth("Entries")!.Children.Select(c => c.GetComponent<LeaderboardEntry>()!).ToArray();
        Assert.Equal(["g1", null], rows.Select(r => r.GameId));
        // The second row never shows a button, and the first shows one only with a viewer: true
        // and false, or false and false.
        Assert.Equal([withViewer, false], rows.Select(r => r.ShowsReplayButton));
    }

    /// <summary>Checks every replay it is given with the rules' verifier, as the server would play it.</summary>
    private sealed class VerifyingViewer : IReplayViewer
    {
        public List<(Replay Replay, (VerifyResult Result, double Score) Verified)> Played { get; } = [];

        public void Play(Replay replay)
        {
            // The verifier plays the replay while it is being built and hands the outcome back
            // through result, so its score can be read straight away.
            var verifier = GameVerifier.FromReplay(replay, ShippedGameBalance.Load(), new FairPlayRules(FairPlayRules.MaxAllowance), out var result);
            Played.Add((replay, (result, verifier.Score)));
        }
    }
}
