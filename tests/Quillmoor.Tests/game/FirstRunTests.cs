/*
 * Starts games from differently prepared records and checks what the player meets first, when the
 * board begins to take input and from which moment the ad-break period counts. The ad-break tests
 * let game time pass, drop a block and look at the top popup once the drop's turn has ended. They
 * use a score of 16 to make the record a game in progress, so Play has no start choice to close.
 * HeldConsent lets a test decide when the consent answer arrives.
 */
using Platform.Sdk.Consent;

namespace Quillmoor.Tests.Game;

/// <summary>
/// What a start-up offers: a first run (no board record, or one nothing was done with) gets the
/// tutorial and the starting-block choice; a game with anything in it is continued.
/// </summary>
public class FirstRunTests
{
    /// <summary>
    /// Rows hold a label, a change to the new profile and whether start-up still treats it as a
    /// first run. The starting-block rows show the boundary: a next block power of 1 alone remains
    /// a first run, while 10 counts as a game in progress.
    /// </summary>
    public static TheoryData<string, Action<PlayerProfile.Data>, bool> Records() => new()
    {
        { "a new profile", _ => { }, true },
        { "no board record", r => r.BoardData = null, true },
        { "a block on the board", r => r.BoardData!.blockGrid[6, 2] = 3, false },
        { "a score on an emptied board", r => r.BoardData!.score = 16, false },
        { "the free starting block chosen", r => r.BoardData!.nextBlockPower = 1, true },
        { "a bought starting block chosen", r => r.BoardData!.nextBlockPower = 10, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void AFirstRunShowsTheTutorialAndTheStartChoiceAndAGameInProgressIsContinued(string what, Action<PlayerProfile.Data> prepare, bool firstRun)
    {
        using var game = new GameFixture(prepare);

        // Compared through Assert.True so that a failure prints the row's label.
        Assert.True(firstRun == game.Tutorial.ActiveSelf, what);
        Assert.True(firstRun == (game.TopPopup == PopupIds.StartGame), what);
        Assert.True(firstRun != game.TapToStart.ActiveSelf, what);
        Assert.Equal(firstRun ? GameState.CHOOSING_START : GameState.WAITING_FOR_FIRST_TAP, game.Game.State);
        Assert.False(game.Board.IsInputEnabled);
    }

    [Fact]
    public void AChosenStartingBlockSurvivesARestartBeforeTheFirstDrop()
    {
        // Building the game on a record that holds just the chosen power plays the part of the
        // restart.
        using var game = new GameFixture(r => r.BoardData!.nextBlockPower = 10);

        Assert.Equal(10, game.Board.GetNextBlockPower());
        Assert.Equal(10, game.Record.nextBlockPower);
    }

    [Fact]
    public void ClosingTheStartChoiceLeavesTheInputOffUntilTheTutorialsTap()
    {
        using var game = new GameFixture();

        game.Popup(PopupIds.StartGame).Close();
        Assert.False(game.Board.IsInputEnabled);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);

        game.Game.OnTapToStartTutorial();
        Assert.True(game.Board.IsInputEnabled);
        Assert.Equal(GameState.PLAYING, game.Game.State);
    }

    /// <summary>The ad-break period starts with play, not with the game screen behind the overlays.</summary>
    [Fact]
    public void TheAdBreakPeriodRunsFromTheOverlaysTapNotFromTheGameStart()
    {
        using var game = new GameFixture(r => r.BoardData!.score = 16);
        // These thirty seconds behind the overlay exceed the period; if they counted, the first
        // drop would already bring the ad break.
        game.Wait(30f);
        game.Play();
        game.Script(1, 2, 3, 1, 2);

        game.Drop(0);
        Assert.Null(game.TopPopup);

        game.Wait(10.1f);
        game.Drop(1);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
    }

    [Fact]
    public void ANewGameStartsTheAdBreakPeriodAgainAtTheTutorialsTap()
    {
        using var game = new GameFixture(r => r.BoardData!.score = 16);
        game.Play();
        game.Wait(10.1f);
        // The first game's period has run out by now, so a drop without a restarted period would
        // open the ad break.
        game.Game.OnStartNewGame();
        game.Popup(PopupIds.StartGame).Close();
        game.Game.OnTapToStartTutorial();
        game.Script(1, 2, 3);

        game.Drop(0);
        Assert.Null(game.TopPopup);
    }

    [Fact]
    public void WhileTheConsentIsUnansweredTheAdBreakPeriodWaitsForTheAnswer()
    {
        var consentProvider = new HeldConsent();
        // The start is held back so that the consent component is initialised before the game
        // starts.
        using var game = new GameFixture(r => r.BoardData!.score = 16, start: false);
        var consent = game.Ads.Element.AddComponent<ConsentInit>();
        consent.Provider = consentProvider;
        consent.Init("key");
        game.Start();
        game.Play();
        game.Wait(20f);
        game.Script(1, 2, 3, 1, 2);

        game.Drop(0);
        Assert.Null(game.TopPopup);

        consentProvider.Answer();
        game.Wait(5f);
        game.Drop(1);
        Assert.Null(game.TopPopup);

        // 5 + 5.2 = 10.2 seconds have passed since the answer, besides the drops themselves, so
        // the break is due. The 20 seconds before the answer did not count.
        game.Wait(5.2f);
        game.Drop(2);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
    }

    /// <summary>A consent SDK whose answer comes when the test gives it, on the test's thread.</summary>
    private sealed class HeldConsent : IConsentProvider
    {
        /// <summary>
        /// Null until a request arrives, so Answer may be called only after the consent component
        /// has asked.
        /// </summary>
        private IConsentInfoUpdateListener? listener;

        public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener) => this.listener = listener;

        /// <summary>
        /// FALSE means no dialog is needed, so a call to CreateConsentForm is unexpected and
        /// throws.
        /// </summary>
        public ConsentShouldShow ShouldShowConsentDialog() => ConsentShouldShow.FALSE;

        public IConsentForm CreateConsentForm(IConsentFormListener listener) => throw new InvalidOperationException("no form is shown");

        public void Answer() => listener!.onConsentInfoUpdated(new ConsentRecord(ConsentStatus.PERSONALIZED));
    }
}
