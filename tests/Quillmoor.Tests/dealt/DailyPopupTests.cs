/*
 * Fills the day's board with one game and checks what the daily popup shows of it. A bot plays the
 * day's attempt and its inputs go straight to the server through the client, before the popup is
 * opened. The popup's labels, its single row, the replay and the day before are then read in the
 * window. The replay goes to a viewer that plays it again with the verifier, so its score can be
 * compared with the bot's.
 */
using System.Globalization;
using Fernhollow;
using Platform.Sdk.Backend;
using Platform.UI;
using Quillmoor.Play;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Dealt;

/// <summary>The day's board in the window, against the game's own server in this process.</summary>
public class DailyPopupTests
{
    [Fact]
    public void TheDailyButtonShowsTheDaysTimeLeftParPositionAndBoardWhoseBestGamePlaysAndTheDayBefore()
    {
        using var folder = new TempFolder();
        var viewer = new DailyViewer();
        using var rig = new GameRig(folder.Path, ownServer: true, replayViewer: viewer);
        rig.StartToMain();
        DealtPlay.WaitForTickets(rig);

        var balance = ShippedGameBalance.Load();
        var (attempt, played) = PlayTheDaysAttempt(rig, balance);

        DealtPlay.NewGame(rig);
        rig.Host.Tap(rig.Named("DailyButton").WorldPosition);
        rig.Host.Advance(0.3f);
        var popup = (DailyPopup)PopupManager.Instance!.GetPopupById(PopupIds.Daily)!;
        var list = rig.Named("Entries");
        // An empty message alone is not enough, as the rows may still be missing; both must hold
        // before the labels are read.
        DealtPlay.WaitForServer(rig, () => popup.MessageText.Length == 0 && list.ChildCount > 0, "the day's board showed no rows");

        // The day is the UTC date, whatever the time zone of the machine.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        Assert.Equal(today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture), Text(popup, "DailyDay"));
        Assert.StartsWith(DailyPopup.EndsInPrefix, popup.TimeLeftText, StringComparison.Ordinal);
        // The par is worked out from the attempt's seed, so it belongs to this day's deal.
        Assert.Equal(DailyPopup.ParPrefix + ScoresHelper.GetScoreText(DailyPar.Score(balance, attempt.Seed)), Text(popup, "DailyPar"));
        Assert.Equal(DailyPopup.PositionPrefix + "1\n" + DailyPopup.AttemptUsed, Text(popup, "DailyPosition"));
        var row = list.Children[0].GetComponent<LeaderboardEntry>()!;
        // The bot's score takes the same way as the row's, through the log2 encoding and back, so
        // any rounding is the same on both sides.
        Assert.Equal((ScoresHelper.ParseSpecialNumber(HighScoreLog2.Encode(played.Score)), attempt.GameId, true), (row.ScoreText, row.GameId, row.ShowsReplayButton));

        rig.Host.Tap(row.Element.FindInDepth(LeaderboardPopupLayout.ReplayButtonName)!.WorldPosition);
        DealtPlay.WaitForServer(rig, () => viewer.Scores.Count > 0, "no replay reached the viewer");
        Assert.Equal(played.Score, Assert.Single(viewer.Scores));

        rig.Host.Tap(rig.Named(DailyPopupLayout.EarlierButtonName).WorldPosition);
        DealtPlay.WaitForServer(rig, () => popup.MessageText == DailyPopup.NoScores, "the day before showed no board");
        Assert.Equal((1, today.AddDays(-1).ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture), DailyPopup.NotPlayed, DailyPopup.DayOver), (popup.DaysBack, Text(popup, "DailyDay"), Text(popup, "DailyPosition"), popup.TimeLeftText));
        Assert.Equal(0, list.ChildCount);
    }

    /// <summary>
    /// 18720 seconds are exactly 5 h 12 min, and 150 seconds, two and a half minutes, become 3. A
    /// full hour keeps its "0 min", and zero has its own text.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 12 * 60, "Ends in 5 h 12 min")]
    [InlineData(3 * 60 - 30, "Ends in 3 min")]
    [InlineData(3600, "Ends in 1 h 0 min")]
    [InlineData(0, "This day is over")]
    public void TheTimeLeftIsSaidInWholeMinutesRoundedUp(int seconds, string said) =>
        Assert.Equal(said, DailyPopup.TimeLeft(TimeSpan.FromSeconds(seconds)));

    /// <summary>The player's attempt of the day, played by a bot under the day's rules and sent to the game's server.</summary>
    private static (DealtGameTicket Attempt, GameResult Played) PlayTheDaysAttempt(GameRig rig, GameBalance balance)
    {
        var client = DealtPlay.Client(rig);
        var attempt = client.DealDailyGameAsync(rankedOnly: true, CancellationToken.None).GetAwaiter().GetResult();
        // Recorder and bot get the same seed and balance, and the recording starts from the day's
        // allowance; otherwise the recorded inputs would not lead to the same score when played
        // again.
        var recorder = new ReplayRecorder("test", attempt.Seed.ToString(CultureInfo.InvariantCulture), balance.ForReplay(), ReplayStart.Fresh(DailyChallenge.Allowance));
        var played = new SimGame(balance, BotKind.Greedy).Play(0, attempt.Seed, recorder, fairPlay: DailyChallenge.Rules());
        var inputs = recorder.ToReplay().Steps.Select(s => GameInput.Of(s).ToWire()).ToList();
        // The inputs go in batches of at most 500, each with the index of its first input. 1200
        // inputs make batches at 0, 500 and 1000, the last with 200; each call is awaited, so they
        // arrive in order.
        for (var from = 0; from < inputs.Count; from += 500)
        {
            client.AppendInputsAsync(attempt.GameId, from, null, inputs.Skip(from).Take(500).ToList(), CancellationToken.None).GetAwaiter().GetResult();
        }

        return (attempt, played);
    }

    private static string Text(DailyPopup popup, string name) => popup.Element.FindInDepth(name)!.GetComponent<Label>()!.Text;

    /// <summary>Plays every replay it is given with the verifier under the day's rules, as the server does.</summary>
    private sealed class DailyViewer : IReplayViewer
    {
        /// <summary>
        /// One score for each replay played to its end; the test waits for the first and requires
        /// that there is just one.
        /// </summary>
        public List<double> Scores { get; } = [];

        public void Play(Replay replay)
        {
            var verifier = GameVerifier.FromReplay(replay, ShippedGameBalance.Load(), DailyChallenge.Rules(), out var result);
            // A replay the verifier turns down fails here, before its score is added.
            Assert.Equal(VerifyResult.Played, result);
            Scores.Add(verifier.Score);
        }
    }
}
