using Fernhollow;
using Platform.Sdk.Backend;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Dealt;

/// <summary>Plays the game in a rig as a player would: drops by taps, each popup answered by its button's handler.</summary>
internal static class DealtPlay
{
    public static readonly PlayerProfileViewConstraints Profiles = new(ShowLinkedAccounts: true, ShowDisplayName: true, ShowAvatarUrl: true);

    /// <summary>Waits until the game holds all its dealt games, fetched from its own server.</summary>
    public static DealtGames WaitForTickets(GameRig rig)
    {
        var dealt = rig.Get<DealtGames>();
        WaitForServer(rig, () => dealt.TicketCount == DealtGameFiles.MaxTickets, "the game server dealt no games");
        return dealt;
    }

    /// <summary>A new game from the starting-block choice, its play button pressed and its overlay tapped away.</summary>
    public static void NewGame(GameRig rig)
    {
        rig.Game.OnStartNewGame();
        rig.Host.Advance(0.3f);
        var popup = PopupManager.Instance!.GetPopupById(PopupIds.StartGame) as StartGamePopup;
        Assert.NotNull(popup);
        popup.OnPlayButtonClick();
        rig.Host.Advance(0.3f);
        rig.TapOverlay();
    }

    /// <summary>
    /// Drops blocks where the next one merges (else into the emptiest column), as far as the game
    /// allows, answering what pops up: the seed is new each run, so a fixed pattern of columns would
    /// merge in some games and never in others.
    /// </summary>
    public static void Drop(GameRig rig, int drops)
    {
        for (var turn = 0; turn < drops && rig.Game.State != GameState.FINISHED; turn++)
        {
            rig.Host.Tap(rig.CanvasPointOf(3, MergingDrop.Column(rig.Board.Model, rig.Board.NextBlockPowerNumber)));
            rig.RunUntil(() => !rig.Board.IsBusy, what: "the turn did not end");
            rig.Host.Advance(0.3f);
            AnswerPopups(rig);
        }
    }

    /// <summary>The popups' buttons, as the player presses them: a reward claimed, a double declined, the rest closed.</summary>
    public static void AnswerPopups(GameRig rig)
    {
        for (var k = 0; k < 10 && ReplayPopups.Top() is { } top; k++)
        {
            var popups = PopupManager.Instance!;
            popups.CloseAllActivePopup();
            if (top == PopupIds.BlockPresent)
            {
                rig.Game.OnClaimRewardForBlock(rig.Game.GetNewBlockReward());
            }
            else if (top is PopupIds.GameOverAd or PopupIds.OutMoves)
            {
                rig.Game.OnGameOver();
            }

            rig.Host.Advance(0.5f);
        }
    }

    /// <summary>The score the HUD shows.</summary>
    public static string HudScore(GameRig rig) => rig.Hud.score!.GetComponentInChildren<Platform.UI.Label>(includeInactive: true)!.Text;

    /// <summary>Waits until every input of the dealt games has reached the server.</summary>
    public static void WaitUntilSent(GameRig rig, DealtGames dealt) =>
        WaitForServer(rig, () => dealt.Queue.All(g => g.Unsent == 0), "the inputs did not all reach the server");

    /// <summary>
    /// Runs frames until the condition holds. The server answers from its own threads, so the wait
    /// is bounded by the wall clock, and each frame waits a moment for an answer: on a busy machine
    /// game time must not run ahead of the server.
    /// </summary>
    public static void WaitForServer(GameRig rig, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < GameRig.ThreadPatience * 2, what);
            rig.World.WaitForPosted(TimeSpan.FromMilliseconds(4));
            rig.Host.Step();
        }
    }

    public static IBackendClient Client(GameRig rig) => rig.Get<OnlineServices>().Client ?? throw new InvalidOperationException("the game has no server");

    public static LeaderboardResult Leaderboard(GameRig rig) =>
        Client(rig).GetLeaderboardAsync(HighScoreStatistic.Name, 10, 0, Profiles, CancellationToken.None).GetAwaiter().GetResult();
}
