using Fernhollow;
using Platform.Device;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Records the game as a replay while it is played: from where the player is (a game in progress
/// from where it stands, or a new game from its starting-block choice) on, every
/// next-block power as it is drawn, and each input as the board and the popups show it (a drop
/// enters its column's entry cell, a hammer blow or a swap is reported by the board, a popup's
/// answer shows in what follows its closing), with the board and score each left behind. The
/// file is written whole after every step, so it holds the game up to the last one whenever the
/// game stops.
/// </summary>
public sealed class ReplayRecording : Component
{
    private readonly int[,] grid = new int[BoardData.ROWS, BoardData.COLUMNS];

    // made once: every game records now, and a lambda that captures the recording would be a new
    // delegate at each frame's snapshot of the board
    private Action<Block, CellIndex>? copyPower;
    private ReplayRecorder? recorder;
    private Board? board;
    private string? lastTop;
    private int lastCount;
    private int diamondsAtTop;
    private int reward;
    private bool inTurn;
    private bool hammerComing;
    private bool swapping;
    private readonly List<CellIndex> swapCells = [];
    private bool continueOffered;
    private int doubledPower;
    private int written = -1;

    /// <summary>The file the replay goes to; set before the game starts.</summary>
    public string? Path { get; set; }

    /// <summary>Told of each input of the player as it is recorded.</summary>
    public event Action<ReplayStep>? InputRecorded;

    /// <summary>The replay recorded so far, or null before the game could be recorded.</summary>
    public Replay? Recorded => recorder?.ToReplay();

    protected override void Update()
    {
        if (GameController.Instance is not { Board: { GameFlow: { } flow } target } game)
        {
            return;
        }

        var top = TopPopup();
        if (recorder is null)
        {
            if (top == PopupIds.StartGame)
            {
                Begin(game, target, flow, null);
            }
            else if (top is null && !target.IsBusy && game.BoardData is { gameFinished: false } going && game.State is GameState.WAITING_FOR_FIRST_TAP or GameState.PLAYING)
            {
                Begin(game, target, flow, going);
            }
            else
            {
                return;
            }
        }

        var record = game.BoardData;
        if (continueOffered && record is not null && (record.continuum || record.gameFinished))
        {
            continueOffered = false;
            Add(record.gameFinished ? ReplayInput.END : ReplayInput.CONTINUE);
        }

        // the popup on top was answered when it closed: fewer are open, or another took its place;
        // one opened over it (a shop, a missing video) leaves it waiting underneath
        var count = PopupManager.Instance?.GetActivePopupsCount() ?? 0;
        if (lastTop is not null && top != lastTop && count <= lastCount)
        {
            Answered(game, lastTop);
        }

        lastCount = count;

        if (top is not null && top != lastTop)
        {
            diamondsAtTop = (int)game.GetDiamondsAmount();
            reward = game.GetNewBlockReward();
        }

        lastTop = top;
        if (!target.IsBusy)
        {
            Snapshot(game);
            Save();
        }
    }

    protected override void OnDestroy()
    {
        Save();
        base.OnDestroy();
    }

    /// <summary>
    /// Starts the recording: of a new game at its starting-block choice, or of the game in
    /// progress (<paramref name="going"/>) from where it stands. The block after the next one is
    /// already drawn then, so it is the recording's first draw: a playback draws it again when it
    /// puts the game back on the board.
    /// </summary>
    private void Begin(GameController game, Board target, IBoardGameFlow flow, BoardData? going)
    {
        var settings = ReplaySettings.Of(game.ConfiguredPrices, game.blocksRangeFile);
        var seed = World.Random.Seed is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        var diamonds = (int)game.GetDiamondsAmount();
        board = target;
        var start = going is null ? ReplayStart.Fresh(diamonds) : ReplayStart.Of(going, Grid(null), target.GetNextBlockPower(), diamonds);
        recorder = new ReplayRecorder("the game", seed, settings, start);
        recorder.StepAdded += step => InputRecorded?.Invoke(step);
        if (going is not null)
        {
            recorder.Draw(target.Next2Block?.PowerNumber ?? 0);
        }

        target.GameFlow = new RecordingDraws(flow is RecordingDraws again ? again.Flow : flow, recorder);
        target.CellChanged += OnCellChanged;
        target.TurnFinished += _ => inTurn = false;
        target.HammerApplied += _ => hammerComing = true;
        target.SwapStarted += () =>
        {
            swapping = true;
            swapCells.Clear();
        };
        Log.Info($"[ReplayRecording] Recording the game from {(going is null ? "its starting block" : "where it stands")} to {Path}");
    }

    /// <summary>The popup that was on top has closed: its answer shows in what the game did.</summary>
    private void Answered(GameController game, string closed)
    {
        var diamonds = (int)game.GetDiamondsAmount();
        switch (closed)
        {
            case PopupIds.StartGame:
                recorder!.Start(game.Board!.GetNextBlockPower(), diamondsAtTop - diamonds, Grid(game), game.Score);
                break;
            case PopupIds.BlockPresent:
                Add(diamonds - diamondsAtTop >= 3 * reward && reward > 0 ? ReplayInput.TRIPLE : ReplayInput.CLAIM);
                break;
            case PopupIds.DoubleBlock:
                if (diamonds < diamondsAtTop && doubledPower > 0)
                {
                    recorder!.Answer(ReplayInput.DOUBLE, Grid(game), game.Score, doubledPower);
                }
                else
                {
                    Add(ReplayInput.DECLINE);
                }

                break;
            case PopupIds.BlockEliminated:
                Add(ReplayInput.CLOSE);
                break;
            case PopupIds.GameOverAd:
                continueOffered = true;
                break;
            case PopupIds.OutMoves:
                if (game.BoardData is { gameFinished: true })
                {
                    Add(ReplayInput.END);
                }

                break;
        }

        doubledPower = 0;
    }

    private void OnCellChanged(CellIndex cell, int power)
    {
        if (recorder is null || board is null)
        {
            return;
        }

        if (lastTop == PopupIds.DoubleBlock && power > 0)
        {
            // a double raises one block in place: the power it had is the one offered
            doubledPower = power - 1;
            return;
        }

        if (hammerComing && power == 0)
        {
            hammerComing = false;
            inTurn = true;
            recorder.Hammer(cell, Grid(null), 0);
            return;
        }

        if (swapping)
        {
            // the two exchanged cells are reported first, each with its new block
            swapCells.Add(cell);
            if (swapCells.Count == 2)
            {
                swapping = false;
                inTurn = true;
                recorder.Swap(swapCells[0], swapCells[1], Grid(null), 0);
            }

            return;
        }

        // a drop or a return is given only while no turn runs and no popup is open; the model's
        // record of its last operation tells them from the board's own removals and raises
        if (inTurn || lastTop is not null || TopPopup() is not null)
        {
            return;
        }

        var operation = board.Model.LastTurn.Operation;
        if (operation == BoardOperation.DROP && cell.i == 0 && power > 0)
        {
            inTurn = true;
            recorder.Drop(cell.j, Grid(null), 0);
        }
        else if (operation == BoardOperation.RETURN && power == 0 && cell == board.Model.LastTurn.Cell)
        {
            // the returned block's own cell; the blocks that settle into the gap after it are not inputs
            Add(ReplayInput.RETURN);
        }
    }

    private void Add(ReplayInput input) => recorder!.Answer(input, Grid(null), 0);

    /// <summary>The last step left the board as it is now: while the board rests, its step's record follows it.</summary>
    private void Snapshot(GameController game) => recorder!.Settled(Grid(game), game.Score);

    private int[,] Grid(GameController? game)
    {
        Array.Clear(grid);
        board?.BlocksGrid.ForEach(copyPower ??= CopyPower);
        return grid;
    }

    private void CopyPower(Block block, CellIndex cell) => grid[cell.i, cell.j] = block.PowerNumber;

    private void Save()
    {
        if (recorder is null || Path is null || recorder.StepCount == written)
        {
            return;
        }

        try
        {
            ReplayFile.Write(Path, recorder.ToReplay());
            written = recorder.StepCount;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ReplayRecording] The replay could not be written to {Path}: {e.Message}");
        }
    }

    private static string? TopPopup() => ReplayPopups.Top();
}
