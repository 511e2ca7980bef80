using System.Globalization;
using Fernhollow;
using Platform.Device;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Plays a replay in a running game, as a player would: it waits until the game asks for the
/// step's input (the board takes a drop, or the step's popup is on top) and has been quiet for a
/// moment, checks that the board and score are those the replay recorded after the step before,
/// then gives the input through the same handlers the buttons and the pointer use. Every next
/// block comes from the replay's draws. A board or score that differs, or a game that never asks
/// for the next input, is a mismatch: it is logged and kept, and the playback stops there. A
/// dealt game's replay has no draws: from its starting block on they are drawn from its seed.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>How long the game has to be quiet, asking for the same input, before the input is given.</summary>
    public const float QuietSeconds = 0.6f;

    /// <summary>How long the player waits for the game to ask for a step's input before it gives up.</summary>
    public const float PatienceSeconds = 60f;

    private readonly List<string> mismatches = [];
    private Replay? replay;
    private ReplayDraws? draws;
    private DealtReplayDraws? dealt;
    private int step;
    private double quietSince = -1;
    private double waitingSince = -1;
    private CellIndex? hammerTarget;

    /// <summary>The replay to play; set before the game starts.</summary>
    public Replay? Replay
    {
        get => replay;
        set
        {
            replay = value;
            step = 0;
            mismatches.Clear();
            Finished = false;
        }
    }

    /// <summary>Steps given so far.</summary>
    public int StepsPlayed => step;

    /// <summary>The playback has given every input and found the last board as recorded, or has stopped at a mismatch.</summary>
    public bool Finished { get; private set; }

    public IReadOnlyList<string> Mismatches => mismatches;

    protected override void Update()
    {
        if (replay is null || Finished || GameController.Instance is not { Board: { } board } game)
        {
            return;
        }

        // the game wires the board when it starts; from then on the replay hands out the draws
        if (draws is null && dealt is null)
        {
            if (board.GameFlow is null)
            {
                return;
            }

            if (replay.Dealt)
            {
                dealt = new DealtReplayDraws(replay.DealtSeed, game, board.GameFlow);
                board.GameFlow = dealt;
            }
            else
            {
                draws = new ReplayDraws(replay.Draws, board.GameFlow);
                board.GameFlow = draws;
            }

            if (replay.Start.InProgress && !Resume(game))
            {
                return;
            }

            Log.Info($"[ReplayPlayer] Playing a replay of {replay.Steps.Count} steps ({replay.Source})");
            var settings = ReplaySettings.Of(game.ConfiguredPrices, game.blocksRangeFile);
            if (settings != replay.Settings)
            {
                // other prices or ranges make other games: the first board that differs will say where
                Log.Warning($"[ReplayPlayer] The replay was played with {replay.Settings}; this game plays with {settings}");
            }
        }

        if (hammerTarget is { } target && board.IsAbilityToDestroyBlockEnabled && !board.IsBusy)
        {
            // the armed hammer comes down on the recorded cell, as a tap there would bring it
            hammerTarget = null;
            board.OnRelease(ScreenPointOf(board, target));
            return;
        }

        var now = World.Clock.Time;
        waitingSince = waitingSince < 0 ? now : waitingSince;
        var expected = step < replay.Steps.Count ? replay.Steps[step] : null;
        if (!IsAsked(game, board, expected))
        {
            quietSince = -1;
            TapOverlay(game);
            if (TopPopup() is { } passing && ReplayPopups.Passing.Contains(passing))
            {
                PopupManager.Instance?.CloseAllActivePopup();
            }

            if (now - waitingSince > PatienceSeconds)
            {
                Fail(expected is null
                    ? "the game did not come to rest after the last step"
                    : $"step {step} ({InputName(expected.Input)}): the game never asked for it; the top popup is {TopPopup() ?? "none"} and the board {(board.IsInputEnabled ? "takes" : "does not take")} input");
            }

            return;
        }

        quietSince = quietSince < 0 ? now : quietSince;
        if (now - quietSince < QuietSeconds)
        {
            return;
        }

        if (!CheckBoard(game, board))
        {
            return;
        }

        if (expected is null)
        {
            Finish(true);
            return;
        }

        Give(game, board, expected);
        step++;
        quietSince = -1;
        waitingSince = -1;
    }

    /// <summary>A replay recorded from a game in progress starts from that game: its record, its next block and its balance.</summary>
    private bool Resume(GameController game)
    {
        if (replay!.Start.ToRecord() is not { } record)
        {
            Fail("the replay's starting board does not fit the board");
            return false;
        }

        game.ResumeGame(record);
        game.ChangeDiamondsBy(NumberConversion.SaturatingAdd(replay.Start.Diamonds, -(int)game.GetDiamondsAmount()));
        return true;
    }

    /// <summary>Whether the game asks for the step's input now (null: the end, when the game is at rest).</summary>
    private static bool IsAsked(GameController game, Board board, ReplayStep? expected)
    {
        var top = TopPopup();
        var boardReady = top is null && board.IsInputEnabled && !board.IsBusy;
        return expected?.Input switch
        {
            null => !board.IsBusy && (top is not null || board.IsInputEnabled || game.State == GameState.FINISHED),
            ReplayInput.START => top == PopupIds.StartGame,
            ReplayInput.CLAIM or ReplayInput.TRIPLE => top == PopupIds.BlockPresent,
            ReplayInput.DOUBLE or ReplayInput.DECLINE => top == PopupIds.DoubleBlock,
            ReplayInput.CLOSE => top == PopupIds.BlockEliminated,
            ReplayInput.CONTINUE => top == PopupIds.GameOverAd,
            ReplayInput.END => top is PopupIds.GameOverAd or PopupIds.OutMoves,
            ReplayInput.HAMMER => top == PopupIds.OutMoves || boardReady,
            _ => boardReady,
        };
    }

    private void Give(GameController game, Board board, ReplayStep input)
    {
        var popups = PopupManager.Instance;
        switch (input.Input)
        {
            case ReplayInput.START:
                popups?.CloseAllActivePopup();
                dealt?.Deal();
                game.OnStartGame(input.Power, input.Price);
                break;
            case ReplayInput.DROP:
                board.OnRelease(ScreenPointOf(board, new CellIndex(0, input.Column)));
                break;
            case ReplayInput.CLAIM:
                popups?.CloseAllActivePopup();
                game.OnClaimRewardForBlock(game.GetNewBlockReward());
                break;
            case ReplayInput.TRIPLE:
                // a playback shows no video: the tripled reward is paid as when its video was watched
                game.OnRewardX3VideoWatched(game.GetNewBlockReward());
                break;
            case ReplayInput.DOUBLE:
                game.OnDoubleBlock(game.GetDoubleBlockCost(), input.Power);
                break;
            case ReplayInput.DECLINE:
            case ReplayInput.CLOSE:
                popups?.CloseAllActivePopup();
                break;
            case ReplayInput.CONTINUE:
                game.OnGameOverAdVideoWatchButtonClick();
                break;
            case ReplayInput.END:
                popups?.CloseAllActivePopup();
                game.OnGameOver();
                break;
            case ReplayInput.HAMMER:
                game.OnHummerButtonClick();
                hammerTarget = input.Cell;
                break;
            case ReplayInput.SWAP:
                game.OnSwapButtonClick();
                if (input.Cell is { } a && input.Other is { } b)
                {
                    board.OnRelease(ScreenPointOf(board, a));
                    board.OnRelease(ScreenPointOf(board, b));
                }

                break;
            case ReplayInput.RETURN:
                game.OnReturnBlockButtonClick();
                break;
        }
    }

    /// <summary>The board and score must be those the replay recorded after the step before (at the start: the start's).</summary>
    private bool CheckBoard(GameController game, Board board)
    {
        var recorded = step == 0 ? replay!.Start.Board : replay!.Steps[step - 1].Board;
        var recordedScore = step == 0 ? replay.Start.Score : replay.Steps[step - 1].Score;
        var grid = new int[board.BlocksGrid.Rows, board.BlocksGrid.Columns];
        board.BlocksGrid.ForEach((block, cell) => grid[cell.i, cell.j] = block.PowerNumber);
        var shown = ReplayBoard.Write(grid);
        var after = step == 0 ? "at the start" : $"after step {step - 1} ({InputName(replay.Steps[step - 1].Input)})";
        if (shown != recorded)
        {
            Fail($"{after}: the board is {shown}, the replay has {recorded}");
            return false;
        }

        if (game.Score != recordedScore)
        {
            Fail($"{after}: the score is {game.Score.ToString(CultureInfo.InvariantCulture)}, the replay has {recordedScore.ToString(CultureInfo.InvariantCulture)}");
            return false;
        }

        if (draws is { RanOut: true })
        {
            Fail($"{after}: the game drew more next blocks than the replay holds ({replay.Draws.Count})");
            return false;
        }

        return true;
    }

    private void Fail(string why)
    {
        mismatches.Add(why);
        Log.Warning("[ReplayPlayer] The replay does not match: " + why);
        Finish(false);
    }

    private void Finish(bool matched)
    {
        Finished = true;
        if (matched)
        {
            Log.Info($"[ReplayPlayer] The replay's {replay!.Steps.Count} steps played back, every board as recorded");
        }
    }

    /// <summary>The overlays wait for a tap that begins play; the replay gives it, as the player would.</summary>
    private void TapOverlay(GameController game)
    {
        if ((PopupManager.Instance?.GetActivePopupsCount() ?? 0) > 0)
        {
            return;
        }

        var root = World.Canvas.Root;
        if (Common.FindObject(root, GameController.TapToStartName) is { ActiveSelf: true })
        {
            game.OnTapToStart();
        }
        else if (Common.FindObject(root, GameController.TutorialName) is { ActiveSelf: true })
        {
            game.OnTapToStartTutorial();
        }
    }

    private static string? TopPopup() => ReplayPopups.Top();

    /// <summary>Where a cell lies on the screen, in the pointer's pixels.</summary>
    private static System.Numerics.Vector2 ScreenPointOf(Board board, CellIndex cell)
    {
        var grid = board.BlocksGrid;
        var canvasPoint = grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(cell);
        return board.Element.World?.Canvas.CanvasToScreen(canvasPoint) ?? canvasPoint;
    }

    private static string InputName(ReplayInput input) => input.ToString().ToLowerInvariant();
}
