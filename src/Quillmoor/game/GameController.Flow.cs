using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>The game's start, the board's reports, the end of a turn, a filled board, game over and new games.</summary>
public sealed partial class GameController
{
    public const int InterstitialPeriod = 10;
    public const float GameOverDelay = 0.01f;

    /// <summary>How long after the screen clears the rating request waits, so it never lands in the same moment as what went before.</summary>
    public const float RateUsDelay = 0.4f;

    /// <summary>The starting block that costs nothing.</summary>
    private const int FreeStartingPower = 1;

    /// <summary>Starts play on the main screen once start-up has finished.</summary>
    public void StartGame()
    {
        var root = World.Canvas.Root;
        DropUnbegunDailyGame(Profile.Current);
        var saved = Profile.Current.BoardData;
        var hasRecord = saved is not null && !IsNeverPlayed(saved);
        tapToStart = Common.FindObject(root, TapToStartName);
        tapToStart?.SetActive(hasRecord);
        tutorial ??= Common.FindObject(root, TutorialName);
        tutorial?.SetActive(!hasRecord);

        board = World.FindComponent<Board>(includeInactive: true);
        if (board is null)
        {
            Log.Error("[GameController] There is no board to start the game on");
            return;
        }

        flow.ForgetPending();
        var record = hasRecord ? saved : null;
        flow.Record = record;
        // asked for now, shown once the overlay and any other popup have gone: one popup at a time
        rateUsDue = record is not null && !Profile.Current.RateUsCompleted && record.openedBlocks.Count >= 10 && World.Device.IsNetworkReachable;

        WireBoard(board);

        flow.State = record is null ? GameState.CHOOSING_START : record.gameFinished ? GameState.FINISHED : GameState.WAITING_FOR_FIRST_TAP;
        if (record is null)
        {
            record = NewBoardRecord();
            board.FollowerHidden = true;
            ShowPopup(PopupIds.StartGame);
        }
        else if (record.gameFinished)
        {
            ShowPopup(PopupIds.GameOver, GetGameOverPopupData());
        }

        appsflyer = World.FindComponent<AppsFlyerInit>();
        firebase = World.FindComponent<FirebaseWrapper>();

        swapCostFactor = RemoteConfig.GetSwapCostFactor();
        hammerCostFactor = RemoteConfig.GetHammerCostFactor();
        returnAbilityActivationLevel = RemoteConfig.GetReturnAbilityActivationLevel();
        difficult = RemoteConfig.GetDifficult();
        interstitialPeriod = InterstitialPeriod;
        flow.Prices = Prices;

        SetBlocksPowerRange(0);
        TryActivateReturnButton();
        UpdateCostLabels();
        Profile.Save();

        // the block after the next one is drawn again as the board shows a game in progress: a
        // dealt game's draws go on where they stood
        dealtDraws = flow.State == GameState.WAITING_FOR_FIRST_TAP ? Dealer?.ResumeGame(record) : null;
        if (dealtDraws is null)
        {
            Dealer?.Leave();
        }

        board.StartGame(new BoardDataRecord(record, keepsFollower: dealtDraws is null));
        ShowDailyMode();
        if (flow.State == GameState.CHOOSING_START)
        {
            // the choice opened before the board had its blocks: its preview follows now
            PreviewStartingBlock((PopupManager.In(World)?.GetBuiltPopupById(PopupIds.StartGame) as StartGamePopup)?.SelectedBlockPowerNumber ?? FreeStartingPower);
        }
    }

    /// <summary>
    /// A new profile comes with an empty board record; one that nothing was ever done with (an
    /// empty grid, no score, not finished, no starting block above the free one) is a first run,
    /// not a game to continue. A bigger starting block is kept: it was bought.
    /// </summary>
    private static bool IsNeverPlayed(BoardData record)
    {
        if (record.score != 0d || record.nextBlockPower > FreeStartingPower || record.gameFinished)
        {
            return false;
        }

        foreach (var power in record.blockGrid)
        {
            if (power != 0)
            {
                return false;
            }
        }

        return true;
    }

    // each assignment replaces whatever handler the board had
    private void WireBoard(Board target)
    {
        target.GameFlow = this;
        target.Hud = UIController.In(World);
        target.Sounds = this;
        target.BlockLabel = ScoresHelper.GetBlockLabel;
        target.OnMerge = OnMerge;
        target.OnFinishTurn = OnFinishTurn;
        target.OnCellChangeState = OnCellChangeState;
        target.OnApplyHammer = OnApplyHammer;
        target.OnStartSwap = OnStartSwap;
        target.OnFinishSwap = OnFinishSwap;
        target.OnBoardFilling = OnBoardFilling;
    }

    /// <summary>A new board record of this game's size becomes the profile's and the current one.</summary>
    private BoardData NewBoardRecord()
    {
        var fresh = new BoardData(BoardData.ROWS, BoardData.COLUMNS);
        Profile.Current.BoardData = fresh;
        flow.Record = fresh;
        return fresh;
    }

    /// <summary>Mirrors a changed cell into the board record; saved with the turn's end.</summary>
    private void OnCellChangeState(CellIndex cellIndex, int blockPowerNumber)
    {
        var grid = Record.blockGrid;
        if (cellIndex.i < 0 || cellIndex.j < 0 || cellIndex.i >= grid.GetLength(0) || cellIndex.j >= grid.GetLength(1))
        {
            Warn($"The board reported the cell {cellIndex}, which the board record does not have");
            return;
        }

        grid[cellIndex.i, cellIndex.j] = blockPowerNumber;
    }

    /// <summary>Books one merge step: the score counts up on the HUD and a better score raises the high score.</summary>
    public void ChangeScoreValueBy(double value)
    {
        var record = Record;
        flow.AddScore(value);
        UIController.In(World)?.SetScoreBar(record.score - value, record.score);
        if (record.score > HighScore && !IsDailyGame)
        {
            HighScore = record.score;
        }
    }

    /// <summary>
    /// The end of every turn: at most one milestone, or else a due ad break; then the next
    /// block goes into the record and the profile is saved.
    /// </summary>
    private void OnFinishTurn(CellIndex? cell)
    {
        if (flow.TurnFinished(cell) && interstitialEnabled)
        {
            Invoke(nameof(StartInterstitialByDelay), interstitialPeriod);
            TryShowAdBreak(InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS);
            interstitialEnabled = false;
        }

        Record.nextBlockPower = GameBoard.GetNextBlockPower();
        Record.nextAfterBlockPower = GameBoard.NextAfterBlockPower;
        Profile.Save();
    }

    /// <summary>No drop is possible: the continue offer once per game, afterwards the hammer.</summary>
    private void OnBoardFilling() => flow.BoardFilled();

    /// <summary>Offers the hammer while the board is filled.</summary>
    public void ShowOutOfMovesIfExist()
    {
        if (board is not null)
        {
            flow.OfferHammerIfFilled();
        }
    }

    /// <summary>The "game_over" data: this game's score and the high score.</summary>
    public object[] GetGameOverPopupData() => [Record.score, HighScore];

    /// <summary>Continues a filled board after a rewarded video; a cancelled video ends the game.</summary>
    public void OnGameOverAdVideoWatchButtonClick()
    {
        PopupManager.In(World)?.CloseAllActivePopup();
        var ads = AdManager.In(World);
        if (ads is null)
        {
            Continue(logEvent: false);
            return;
        }

        ads.ShowRewarded(
            1,
            () => Continue(logEvent: true),
            () => Continue(logEvent: false),
            () => Invoke(nameof(OnGameOver), GameOverDelay));
    }

    private void Continue(bool logEvent)
    {
        flow.Continue();
        if (logEvent)
        {
            LogCommonEvent("on_finish_ad_to_continue_game");
        }
    }

    /// <summary>Ends the game: the high score is kept, "game_over" opens, and the finished game is saved.</summary>
    public void OnGameOver()
    {
        var record = Record;
        if (!flow.CanEnd)
        {
            return;
        }

        if (record.score > Profile.Current.HighScore && !IsDailyGame)
        {
            Profile.Current.HighScore = record.score;
        }

        UIController.In(World)?.SetHighScoreBar(HighScore);
        PlaySound("game_over");
        flow.End();
        LogCommonEvent("game_over");
        Profile.Save();
    }

    /// <summary>The game-over popup's play button: after the day's game, the regular game comes back.</summary>
    public void OnPlayNewGameButtonClick()
    {
        if (IsDailyGame && State == GameState.FINISHED)
        {
            LeaveDailyGame();
            ShowPopup(PopupIds.Daily);
            return;
        }

        OnStartNewGame();
    }

    /// <summary>A new game: a fresh record, the starting-block choice, the tutorial and an interstitial.</summary>
    public void OnStartNewGame()
    {
        ResetGame();

        // a new game waits for the tutorial's tap alone, not also for the tap-to-start of the game it replaces
        tapToStart?.SetActive(false);
        tutorial?.SetActive(true);
        AdManager.In(World)?.ShowInterstitial(nameof(InterstitialPlacement.GAME_OVER));
    }

    /// <summary>Replaces the board record by a fresh one and offers the starting-block choice.</summary>
    public void ResetGame()
    {
        LeaveDealtGame();
        PopupManager.In(World)?.CloseAllActivePopup();
        DisarmPowerUps();
        GameBoard.Reset();
        NewBoardRecord();
        flow.ForgetPending();
        UIController.In(World)?.SetScoreBar(0, 0);
        SetBlocksPowerRange(0);
        UpdateCostLabels();
        LogCommonEvent("start_new_game");
        flow.State = GameState.CHOOSING_START;
        GameBoard.FollowerHidden = true;
        ShowPopup(PopupIds.StartGame);
        Profile.Save();
    }

    /// <summary>
    /// Puts a game in progress in place of the current one, as a relaunch on its saved record
    /// would: the record becomes the profile's, the board shows it with its next block (the one
    /// after it is drawn), and play waits for the tap-to-start.
    /// </summary>
    public void ResumeGame(BoardData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        LeaveDealtGame();
        PopupManager.In(World)?.CloseAllActivePopup();
        DisarmPowerUps();
        var target = GameBoard;
        target.Reset();
        Profile.Current.BoardData = record;
        flow.Record = record;
        flow.ForgetPending();
        target.LoadBoard(new BoardDataRecord(record));
        SetBlocksPowerRange(0);
        target.SetNextBlock(record.nextBlockPower);
        UIController.In(World)?.SetScoreBar(record.score, record.score);
        TryActivateReturnButton();
        UpdateCostLabels();
        flow.State = GameState.WAITING_FOR_FIRST_TAP;
        tutorial?.SetActive(false);
        tapToStart?.SetActive(true);
        Profile.Save();
    }

    /// <summary>The game on the board is no longer the dealt game it was: the next draws are the game's own.</summary>
    private void LeaveDealtGame()
    {
        dealtDraws = null;
        Dealer?.Leave();
    }

    /// <summary>
    /// Shows the starting block chosen in the New Game popup as the next block, so the preview
    /// under the popup is the block play begins with; the block drawn for the new game is kept
    /// and comes back when the popup closes, for a game that starts without a bought block.
    /// </summary>
    public void PreviewStartingBlock(int power)
    {
        if (flow.State != GameState.CHOOSING_START || board is null || board.GetNextBlockPower() == 0 || power < 1 || power > board.blockStyles.Length)
        {
            return;
        }

        if (drawnFirstBlock == 0)
        {
            drawnFirstBlock = board.GetNextBlockPower();
        }

        board.ForceNextBlockPower(power);
    }

    /// <summary>The tap on the tap-to-start overlay: play goes on.</summary>
    public void OnTapToStart()
    {
        tapToStart?.SetActive(false);
        StartPlaying();
        EnableBoardInput();
        PlaySound("game_start");
        OfferRatingSoon();
    }

    /// <summary>The rating request due at this start comes a moment after the screen is clear of popups and overlays.</summary>
    private void OfferRatingSoon()
    {
        if (rateUsDue)
        {
            CancelInvoke(nameof(OfferRating));
            Invoke(nameof(OfferRating), RateUsDelay);
        }
    }

    /// <summary>Opens the rating request when it is still due and nothing else is shown; otherwise the next clear screen brings it.</summary>
    public void OfferRating()
    {
        if (!rateUsDue || Profile.Current.RateUsCompleted || (PopupManager.In(World)?.GetActivePopupsCount() ?? 0) > 0 || IsOverlayShown)
        {
            return;
        }

        rateUsDue = false;
        ShowPopup(PopupIds.RateUs);
    }

    /// <summary>The tap on the tutorial overlay: play begins.</summary>
    public void OnTapToStartTutorial()
    {
        PlaySound("tutor_start");
        tutorial?.SetActive(false);
        StartPlaying();
        EnableBoardInput();
    }

    /// <summary>Play begins once nothing more waits before it: the start choice and the overlays are done.</summary>
    private void StartPlaying()
    {
        var waiting = flow.State switch
        {
            GameState.CHOOSING_START => tutorial is { ActiveSelf: true },
            GameState.WAITING_FOR_FIRST_TAP => tapToStart is { ActiveSelf: true },
            _ => true,
        };
        if (waiting)
        {
            return;
        }

        var beginning = flow.State is GameState.CHOOSING_START or GameState.WAITING_FOR_FIRST_TAP;
        flow.State = GameState.PLAYING;
        if (beginning)
        {
            StartAdBreakTimer();
        }
    }

    /// <summary>
    /// The ad-break period runs from when the game can be played: the overlays are gone and the
    /// consent is answered (the ads start only then), not while the player is still in front of them.
    /// </summary>
    private void StartAdBreakTimer()
    {
        interstitialEnabled = false;
        CancelInvoke(nameof(StartInterstitialByDelay));
        var consent = World.FindComponent<ConsentInit>();
        if (consent is { IsWaiting: true })
        {
            consent.InitEvent -= StartAdBreakTimerOnConsent;
            consent.InitEvent += StartAdBreakTimerOnConsent;
            return;
        }

        Invoke(nameof(StartInterstitialByDelay), interstitialPeriod);
    }

    private void StartAdBreakTimerOnConsent(Platform.Sdk.Consent.ConsentRecord? consent)
    {
        World.FindComponent<ConsentInit>()?.InitEvent -= StartAdBreakTimerOnConsent;
        if (flow.State == GameState.PLAYING)
        {
            StartAdBreakTimer();
        }
    }

    /// <summary>Whether an overlay waits for the tap that begins play.</summary>
    private bool IsOverlayShown => tutorial is { ActiveSelf: true } || tapToStart is { ActiveSelf: true };

    /// <summary>Board input comes back only while no popup is open; an open popup gives it back when the last one closes.</summary>
    private void EnableBoardInput()
    {
        if ((PopupManager.In(World)?.GetActivePopupsCount() ?? 0) == 0)
        {
            board?.SetInput(true);
        }
    }
}
