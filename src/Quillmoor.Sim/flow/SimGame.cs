using Fernhollow;
using Quillmoor.Sim.Bots;
using Quillmoor.Sim.Run;

namespace Quillmoor.Sim.Flow;

/// <summary>
/// One whole game played headless: the game flow's steps over the board model, with no frames,
/// animations or ads. It keeps the board record the game keeps (opened powers, level, score,
/// continue flag), draws every next block from the range of the current level, reports merges,
/// fills and turn ends in the order the board does, and opens the same popups in the same order,
/// which the bot's policy then answers: the plain reward is claimed, a double is bought while a
/// hammer's price stays in reserve, the one continue is always taken, and a filled board after it
/// is hammered while the diamonds last. The ranges, milestones and prices are the game's own
/// (<see cref="BlocksRangeTable"/>, <see cref="MilestoneRules"/>, <see cref="PriceRules"/>).
/// One object plays many games in turn on one thread; a game allocates nothing after the first.
/// </summary>
internal sealed class SimGame
{
    /// <summary>A game still going after this many drops is stopped and counted as capped.</summary>
    public const int MaxDrops = 50_000;

    /// <summary>The free starting block of a new game.</summary>
    public const int StartingPower = 1;

    private readonly SimSettings settings;
    private readonly BlocksRangeTable table = new();
    private readonly BoardModel board = new();
    private readonly Dictionary<int, int> opened = [];
    private readonly SimRandom draws = new(0);
    private readonly SimRandom botRandom = new(0);
    private readonly IBot bot;
    private readonly List<SimPopup> popups = new(8);
    private readonly int[,] grid = new int[BoardModel.DefaultRows, BoardModel.DefaultColumns];
    private ReplayRecorder? recorder;
    private GameResult result;
    private int level;
    private int rangeLevel;
    private Dictionary<string, int>? range;
    private int next;
    private int following;
    private double score;
    private int diamonds;
    private bool continuum;
    private bool finished;
    private int newBlockPowerNumber;
    private int doubleBlockPowerNumber;
    private CellIndex? lastTurnCell;
    private CellIndex? doubleBlockCell;

    public SimGame(SimSettings settings, BotKind kind)
    {
        this.settings = settings;
        table.Parse(settings.BlocksRangeText);
        bot = kind switch
        {
            BotKind.Random => new RandomBot(botRandom),
            BotKind.LookAhead => new LookAheadBot(),
            _ => new GreedyBot(),
        };
    }

    /// <summary>Plays game <paramref name="index"/> from its seed to its end; with a recorder, every draw and input goes into it.</summary>
    public GameResult Play(int index, ulong seed, ReplayRecorder? record = null, bool trackLevels = false)
    {
        recorder = record;
        var streams = seed;
        draws.Reseed(GameSeeds.Mix(ref streams));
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
            else
            {
                DropNext();
            }
        }

        result.Score = score;
        result.HighestPower = level;
        result.DiamondsLeft = diamonds;
        recorder = null;
        return result;
    }

    /// <summary>A fresh record and board, the range of the first level, and the free starting block.</summary>
    private void Start()
    {
        opened.Clear();
        for (var p = 1; p <= GameController.FirstLevel; p++)
        {
            opened[p] = GameController.SettledState;
        }

        level = GameController.FirstLevel;
        score = 0;
        diamonds = settings.InitialDiamonds;
        continuum = false;
        finished = false;
        newBlockPowerNumber = 0;
        doubleBlockPowerNumber = 0;
        lastTurnCell = null;
        doubleBlockCell = null;
        popups.Clear();
        board.Load((int[,]?)null);
        SetBlocksPowerRange(0);

        // the start choice makes its power the next block and draws the one after it
        next = StartingPower;
        following = Draw();
        board.NextPower = next;
        if (recorder is not null)
        {
            board.CopyTo(grid);
            recorder.Start(StartingPower, 0, grid, score);
        }
    }

    private void DropNext()
    {
        var column = bot.ChooseColumn(board, next, following);
        if (column < 0)
        {
            // no column takes the block and no popup offers a way on: nothing more can be done
            finished = true;
            return;
        }

        var power = next;
        next = following;
        following = Draw();
        board.NextPower = next;
        var turn = board.Drop(column, power);
        if (turn.IsRefused)
        {
            result.RefusedDrops++;
            finished = true;
            return;
        }

        result.Drops++;
        EndOfTurn(turn);
        if (recorder is not null)
        {
            board.CopyTo(grid);
            recorder.Drop(column, grid, score);
        }
    }

    /// <summary>The reports of a turn as the board makes them: each new power, the score, a filled board, then the turn's end.</summary>
    private void EndOfTurn(BoardTurn turn)
    {
        foreach (var power in turn.Merges)
        {
            OnMerge(power);
        }

        foreach (var step in turn.ScoreSteps)
        {
            score += step;
        }

        if (turn.Filled)
        {
            OnBoardFilling();
        }

        OnFinishTurn(turn.FinishCell);
    }

    private void OnMerge(int power)
    {
        if (!opened.TryGetValue(power, out var state))
        {
            newBlockPowerNumber = power;
            MilestoneRules.FillInBelow(opened, power);
            RaiseLevel(power - 1);
        }
        else if (state == GameController.PendingState)
        {
            doubleBlockPowerNumber = power;
        }
    }

    private void OnBoardFilling()
    {
        if (continuum)
        {
            ShowOutOfMovesIfExist();
        }
        else
        {
            Open(PopupIds.GameOverAd);
        }
    }

    private void ShowOutOfMovesIfExist()
    {
        if (board.IsFilled(next))
        {
            Open(PopupIds.OutMoves, HammerCost);
        }
    }

    private void OnFinishTurn(CellIndex? cell)
    {
        lastTurnCell = cell;
        if (newBlockPowerNumber != 0)
        {
            var power = newBlockPowerNumber;
            newBlockPowerNumber = 0;
            doubleBlockPowerNumber = 0;
            DisplayNewBlock(power);
        }
        else if (doubleBlockPowerNumber != 0)
        {
            var power = doubleBlockPowerNumber;
            doubleBlockPowerNumber = 0;
            DisplayDoubleBlock(power);
        }
    }

    private void DisplayNewBlock(int power)
    {
        MilestoneRules.OpenNewPower(opened, power);
        RaiseLevel(power);
        SetBlocksPowerRange(power);
        Open(PopupIds.BlockPresent, PriceRules.NewBlockReward(opened.Count), power);
        board.ClearReturnMark();
    }

    private void DisplayDoubleBlock(int power)
    {
        opened[power] = GameController.SettledState;
        doubleBlockCell = FindBlockToDouble(power);
        if (doubleBlockCell is not null)
        {
            Open(PopupIds.DoubleBlock, PriceRules.DoubleBlock(opened.Count), power);
        }
    }

    /// <summary>The turn's highest block when it has the power, else the first block of that power from the bottom row.</summary>
    private CellIndex? FindBlockToDouble(int power)
    {
        if (lastTurnCell is { } cell && board.GetPower(cell) == power)
        {
            return cell;
        }

        for (var i = 0; i < board.Rows; i++)
        {
            for (var j = 0; j < board.Columns; j++)
            {
                if (board[i, j] == power)
                {
                    return new CellIndex(i, j);
                }
            }
        }

        return null;
    }

    /// <summary>The player's answer to the top popup, by the bots' one policy.</summary>
    private void Answer(SimPopup popup)
    {
        popups.RemoveAt(popups.Count - 1);
        var input = popup.Id switch
        {
            PopupIds.BlockPresent => ClaimReward(popup.Value),
            PopupIds.DoubleBlock => AnswerDouble(popup.Value, popup.Power),
            PopupIds.BlockEliminated => CloseElimination(),
            PopupIds.GameOverAd => ContinueGame(),
            _ => AnswerOutOfMoves(),
        };
        if (recorder is not null && input is { } answered)
        {
            board.CopyTo(grid);
            if (answered == ReplayInput.HAMMER)
            {
                recorder.Hammer(board.LastTurn.Cell, grid, score);
            }
            else
            {
                recorder.Answer(answered, grid, score, answered == ReplayInput.DOUBLE ? popup.Power : 0);
            }
        }
    }

    private ReplayInput ClaimReward(int reward)
    {
        diamonds = SaturatingAdd(diamonds, reward);
        result.DiamondsEarned += reward;

        // the elimination check runs once the diamonds have flown in
        DisplayEliminatedBlockIfExist();
        return ReplayInput.CLAIM;
    }

    private void DisplayEliminatedBlockIfExist()
    {
        var retired = table.RetiredUpTo(rangeLevel);
        if (retired == 0)
        {
            return;
        }

        board.RemoveRetired(1, retired);
        result.Eliminations++;
        Open(PopupIds.BlockEliminated);
    }

    /// <summary>Closing "block_eliminated" draws both next blocks again from the current range and settles the board in a turn.</summary>
    private ReplayInput CloseElimination()
    {
        next = following;
        following = Draw();
        next = following;
        following = Draw();
        board.NextPower = next;
        EndOfTurn(board.RunTurn());
        return ReplayInput.CLOSE;
    }

    private ReplayInput AnswerDouble(int cost, int power)
    {
        if (diamonds < cost + HammerCost || doubleBlockCell is not { } cell || board.GetPower(cell) != power)
        {
            return ReplayInput.DECLINE;
        }

        doubleBlockCell = null;
        if (MilestoneRules.OpenByDouble(opened, power + 1))
        {
            RaiseLevel(power + 1);
            SetBlocksPowerRange(power + 1);
        }

        var turn = board.Double(cell);
        foreach (var step in turn.ScoreSteps)
        {
            score += step;
        }

        Spend(cost);
        result.Doubles++;
        DisplayEliminatedBlockIfExist();
        return ReplayInput.DOUBLE;
    }

    /// <summary>The one continue, through a video that is always watched: the smallest block of each column goes and a turn runs.</summary>
    private ReplayInput ContinueGame()
    {
        continuum = true;
        result.Continues++;
        EndOfTurn(board.Continue());
        return ReplayInput.CONTINUE;
    }

    /// <summary>The hammer while the diamonds last, on the block the bot picks; otherwise the game ends.</summary>
    private ReplayInput AnswerOutOfMoves()
    {
        var cost = HammerCost;
        if (diamonds < cost)
        {
            finished = true;
            return ReplayInput.END;
        }

        var cell = bot.ChooseHammer(board, next);
        Spend(cost);
        result.Hammers++;
        EndOfTurn(board.Hammer(cell));
        return ReplayInput.HAMMER;
    }

    private void Spend(int cost)
    {
        diamonds = SaturatingAdd(diamonds, -cost);
        result.DiamondsSpent += cost;
    }

    private int HammerCost => PriceRules.Hammer(settings.DiamondsCostPerHammer, settings.HammerCostFactor, opened.Count);

    /// <summary>The level is the highest opened power; for tuning, the drop count at which each level came is kept.</summary>
    private void RaiseLevel(int to)
    {
        if (result.ReachedAt is { } reached)
        {
            for (var p = level + 1; p <= to; p++)
            {
                reached[p] = result.Drops;
            }
        }

        level = Math.Max(level, to);
    }

    private void SetBlocksPowerRange(int power)
    {
        rangeLevel = power == 0 ? Math.Max(1, level) : power;
        range = table.RowOrNearestBelow(rangeLevel);
    }

    private int Draw()
    {
        var row = range ?? table.RowOrNearestBelow(Math.Max(1, level));
        var power = row is null ? 1 : draws.Range(row[GameController.StartKey], row[GameController.FinishKey] + 1);
        recorder?.Draw(power);
        return power;
    }

    private void Open(string id, int value = 0, int power = 0)
    {
        popups.Add(new SimPopup(id, value, power));
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
