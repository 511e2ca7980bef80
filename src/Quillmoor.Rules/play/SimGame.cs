using Fernhollow;

namespace Quillmoor.Play;

/// <summary>
/// One whole game played headless through the game's own flow (<see cref="GameFlow"/>) over the
/// board model, with no frames, animations or ads: this class is the player's side. It drops
/// where its bot chooses, plays the board's part (the next-block queue, the operations the flow
/// asks for) and answers the popups the flow opens by the bots' one policy: the plain reward is
/// claimed, a double is bought while a hammer's price stays in reserve, the one continue is
/// always taken (its video always watched), a filled board after it is hammered while the
/// diamonds last, and swaps and returns are bought as <see cref="PowerUpPolicy"/> says. Under a
/// game's <see cref="FairPlayRules"/> (the day's game) it starts with their allowance and takes
/// no more continues than they allow. One object plays many games in turn on one thread.
/// </summary>
public sealed class SimGame : IGameFlowStage
{
    /// <summary>A game still going after this many drops is stopped and counted as capped.</summary>
    public const int MaxDrops = 50_000;

    /// <summary>The free starting block of a new game.</summary>
    public const int StartingPower = 1;

    private readonly GameBalance settings;
    private readonly GameFlow flow;
    private readonly BoardModel board = new();
    private readonly BoardModel scratch = new();
    private readonly DealtDraws draws = new(0);
    private readonly SeededRandom botRandom = new(0);
    private readonly IBot bot;
    private readonly List<FlowPopup> popups = new(8);
    private readonly int[,] grid = new int[BoardModel.DefaultRows, BoardModel.DefaultColumns];
    private ReplayRecorder? recorder;
    private FairPlayRules? rules;
    private IFlowObserver? observer;
    private GameResult result;
    private int level;
    private int next;
    private int following;
    private int diamonds;
    private bool finished;
    private int returnedFrom = -1;

    public SimGame(GameBalance settings, BotKind kind)
    {
        this.settings = settings;
        flow = new GameFlow(this, SilentRulesLog.Instance) { Prices = settings.Prices };
        flow.ParseBlocksRangeFile(settings.BlocksRangeText);
        bot = kind switch
        {
            BotKind.Random => new RandomBot(botRandom),
            BotKind.LookAhead => new LookAheadBot(),
            _ => new GreedyBot(),
        };
    }

    BoardModel? IGameFlowStage.Model => board;

    /// <summary>The record of the game being played, the flow's.</summary>
    public BoardData Record => flow.Record!;

    public int Diamonds => diamonds;

    /// <summary>The board's grid of record.</summary>
    public BoardModel Board => board;

    /// <summary>The popups open now, the top one last.</summary>
    public IReadOnlyList<FlowPopup> OpenPopups => popups;

    /// <summary>The level: the highest power reached in this game.</summary>
    public int Level => flow.Level;

    public int Next => next;

    public int Following => following;

    /// <summary>Plays game <paramref name="index"/> from its seed to its end; with a recorder, every draw and input goes into it.</summary>
    public GameResult Play(int index, ulong seed, ReplayRecorder? record = null, bool trackLevels = false, IFlowObserver? watch = null, FairPlayRules? fairPlay = null)
    {
        recorder = record;
        observer = watch;
        rules = fairPlay;
        // the blocks are drawn as in a dealt game of the same seed; the bot takes the seed's next word
        draws.Reseed(seed);
        var streams = seed;
        GameSeeds.Mix(ref streams);
        botRandom.Reseed(GameSeeds.Mix(ref streams));
        result = new GameResult { Index = index, Seed = seed, ReachedAt = trackLevels ? new int[BoardModel.MaxPowerNumber + 1] : null };
        Start();
        while (!finished)
        {
            if (popups.Count > 0)
            {
                Answer(popups[^1]);
            }
            else if (result.Drops >= MaxDrops)
            {
                result.Capped = true;
                break;
            }
            else if (!BuyPowerUp())
            {
                DropNext();
            }
        }

        result.Score = Record.score;
        result.HighestPower = flow.Level;
        result.DiamondsLeft = diamonds;
        recorder = null;
        observer = null;
        rules = null;
        return result;
    }

    /// <summary>A fresh record and board as a new game has them, the range of the first level, and the free starting block.</summary>
    private void Start()
    {
        flow.Record = new BoardData(BoardModel.DefaultRows, BoardModel.DefaultColumns);
        flow.State = GameState.CHOOSING_START;
        flow.ForgetPending();
        diamonds = rules?.StartingDiamonds ?? settings.InitialDiamonds;
        finished = false;
        returnedFrom = -1;
        popups.Clear();
        board.Load((int[,]?)null);
        board.ClearReturnMark();
        flow.SetBlocksPowerRange(0);
        level = flow.Level;

        // the start choice makes its power the next block and draws the one after it
        SetNextBlock(StartingPower);
        flow.OpenStartingBlock(StartingPower);
        flow.State = GameState.PLAYING;
        if (recorder is not null)
        {
            board.CopyTo(grid);
            recorder.Start(StartingPower, 0, grid, Record.score);
        }

        KeepRecord();
        observer?.Stepped(ReplayInput.START);
    }

    private void DropNext()
    {
        var column = bot.ChooseColumn(board, next, following, returnedFrom);
        if (column < 0)
        {
            // no column takes the block and no popup offers a way on: nothing more can be done
            finished = true;
            return;
        }

        var power = next;
        var turn = board.Drop(column, power);
        if (turn.IsRefused)
        {
            result.RefusedDrops++;
            finished = true;
            return;
        }

        // the dropped block has entered: the queue moves on before the turn's reports
        SetNextBlock();
        returnedFrom = -1;
        result.Drops++;
        flow.Play(turn);
        Stepped(ReplayInput.DROP);
    }

    /// <summary>A swap or a return between drops, when the policy buys one; true when it did.</summary>
    private bool BuyPowerUp()
    {
        if (returnedFrom < 0 && PowerUpPolicy.ShouldReturn(board, scratch, bot, flow, diamonds, next))
        {
            var cost = flow.ReturnBlockCost;
            var turn = board.Return();
            Spend(cost);
            result.Returns++;
            returnedFrom = turn.Cell.j;
            SetNextBlock(turn.Power);
            Stepped(ReplayInput.RETURN);
            return true;
        }

        if (PowerUpPolicy.SwapToMerge(board, scratch, diamonds, (long)flow.SwapCost + (2L * flow.HammerCost)) is { } pair)
        {
            Spend(flow.SwapCost);
            result.Swaps++;
            flow.Play(board.Swap(pair.A, pair.B));
            if (recorder is not null)
            {
                board.CopyTo(grid);
                recorder.Swap(pair.A, pair.B, grid, Record.score);
            }

            KeepRecord();
            observer?.Stepped(ReplayInput.SWAP);
            return true;
        }

        return false;
    }

    /// <summary>The player's answer to the top popup, by the bots' one policy.</summary>
    private void Answer(FlowPopup popup)
    {
        popups.RemoveAt(popups.Count - 1);
        switch (popup.Id)
        {
            case FlowPopupIds.BlockPresent:
                diamonds = SaturatingAdd(diamonds, popup.Value);
                result.DiamondsEarned += popup.Value;

                // the check for retired powers runs once the diamonds have flown in
                flow.RemoveRetiredIfAny();
                Stepped(ReplayInput.CLAIM);
                break;
            case FlowPopupIds.DoubleBlock:
                if (diamonds >= popup.Value + flow.HammerCost && flow.Double(popup.Power))
                {
                    Spend(popup.Value);
                    result.Doubles++;
                    flow.RemoveRetiredIfAny();
                    Stepped(ReplayInput.DOUBLE, popup.Power);
                }
                else
                {
                    Stepped(ReplayInput.DECLINE);
                }

                break;
            case FlowPopupIds.BlockEliminated:
                flow.EliminationClosed();
                Stepped(ReplayInput.CLOSE);
                break;
            case FlowPopupIds.GameOverAd when result.Continues >= (rules?.MaxContinues ?? 1):
                // no video brings a continue the rules do not allow: the game ends
                flow.End();
                Stepped(ReplayInput.END);
                break;
            case FlowPopupIds.GameOverAd:
                // the video is always watched
                result.Continues++;
                flow.Continue();
                Stepped(ReplayInput.CONTINUE);
                break;
            case FlowPopupIds.OutMoves:
                AnswerOutOfMoves();
                break;
            default:
                finished = true;
                break;
        }
    }

    /// <summary>The hammer while the diamonds last, on the block the bot picks; otherwise the game ends.</summary>
    private void AnswerOutOfMoves()
    {
        var cost = flow.HammerCost;
        if (diamonds < cost)
        {
            flow.End();
            Stepped(ReplayInput.END);
            return;
        }

        var cell = bot.ChooseHammer(board, next);
        flow.HammerApplied();
        Spend(cost);
        result.Hammers++;
        var turn = board.Hammer(cell);

        // the blow is over before its turn plays: the board leaves hammer mode, which offers the hammer again on a filled board
        flow.OfferHammerIfFilled();
        flow.Play(turn);
        if (recorder is not null)
        {
            board.CopyTo(grid);
            recorder.Hammer(cell, grid, Record.score);
        }

        KeepRecord();
        observer?.Stepped(ReplayInput.HAMMER);
    }

    void IGameFlowStage.Open(FlowPopup popup)
    {
        popups.Add(popup);
        observer?.Opened(popup);
    }

    void IGameFlowStage.LevelReached(int power)
    {
    }

    void IGameFlowStage.TopPowerReached()
    {
    }

    void IGameFlowStage.NewBlockPresented(int power) => board.ClearReturnMark();

    void IGameFlowStage.RemoveRetired(int power)
    {
        board.RemoveRetired(1, power);
        result.Eliminations++;
    }

    void IGameFlowStage.Double(CellIndex cell) => flow.Play(board.Double(cell));

    void IGameFlowStage.Continue() => flow.Play(board.Continue());

    void IGameFlowStage.SettleAfterRemoval()
    {
        SetNextBlock();
        SetNextBlock();
        flow.Play(board.RunTurn());
    }

    /// <summary>
    /// The board's next-block queue: the first is the given power, or else the block after it;
    /// the second is always a fresh draw from the current range.
    /// </summary>
    private void SetNextBlock(int power = 0)
    {
        next = power > 0 ? power : following;
        following = flow.DrawNextPower(draws);
        recorder?.Draw(following);
        board.NextPower = next;
    }

    /// <summary>An input has had all its effects: the recording and the level tracking follow it.</summary>
    private void Stepped(ReplayInput input, int power = 0)
    {
        TrackLevel();
        KeepRecord();
        if (recorder is not null)
        {
            board.CopyTo(grid);
            if (input == ReplayInput.DROP)
            {
                recorder.Drop(board.LastTurn.Cell.j, grid, Record.score);
            }
            else
            {
                recorder.Answer(input, grid, Record.score, power);
            }
        }

        observer?.Stepped(input);
    }

    /// <summary>The record's grid follows the board, as the game's follows the board's reports; only a watcher reads it.</summary>
    private void KeepRecord()
    {
        if (observer is not null)
        {
            board.CopyTo(Record.blockGrid);
            Record.nextBlockPower = next;
        }
    }

    /// <summary>For tuning, the drop count at which each level came.</summary>
    private void TrackLevel()
    {
        if (result.ReachedAt is not { } reached)
        {
            return;
        }

        var now = flow.Level;
        for (var p = level + 1; p <= now; p++)
        {
            reached[p] = result.Drops;
        }

        level = Math.Max(level, now);
    }

    private void Spend(int cost)
    {
        diamonds = SaturatingAdd(diamonds, -cost);
        result.DiamondsSpent += cost;
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
