using Fernhollow;
using Platform.Timing;

namespace Quillmoor;

/// <summary>
/// The playing of a turn the model has worked out: each step's settle slides, the wait, the
/// flights, the raises with their reports and pops, and the score, at the paces of the old
/// step-by-step turn, so every report and callback comes at the same moment and in the same order.
/// </summary>
public sealed partial class Board
{
    // the turn being played, copied from the model's record so that nothing the model is asked meanwhile can change it
    private readonly BoardTurn playing = new();

    // the record of a removal or a return, played outside any turn
    private readonly BoardTurn aside = new();
    private bool turnInPlay;
    private int playedStep;
    private int? dropCursorRow;
    private Action? enter;
    private Action? entryRaised;
    private Action? stepSettled;
    private Action? mergeNow;
    private Action? stepLanded;
    private Action? nextStep;
    private DelayedCall? mergeWait;
    private readonly Stack<RaiseRun> spareRaises = new();

    /// <summary>The board's grid of record: the rules' model, which the block objects follow.</summary>
    public BoardModel Model => BlocksGrid.Model;

    /// <summary>Plays a record of the model whose turn starts at its first step.</summary>
    private void Play(BoardTurn turn)
    {
        playing.CopyFrom(turn);
        PlaySteps();
    }

    private void PlaySteps()
    {
        turnInPlay = true;
        playedStep = 0;
        PlayStep();
    }

    private void PlayStep() => BlocksGrid.ShowSettle(playing.MovesOf(playing.Steps[playedStep]), stepSettled ??= StepSettled);

    private void StepSettled()
    {
        if (playing.Steps[playedStep].GroupCount == 0)
        {
            FinishTurn();
            return;
        }

        var scheduler = World.Scheduler;
        mergeWait = mergeWait is null ? scheduler.Delay(MergeWait, mergeNow ??= MergeNow, this) : scheduler.Again(mergeWait, MergeWait);
    }

    private void MergeNow() => BlocksGrid.ShowMergeStep(playing, playing.Steps[playedStep], stepLanded ??= StepLanded);

    /// <summary>Every flight of the step has landed: the merged blocks go up to their new powers.</summary>
    private void StepLanded()
    {
        var step = playing.Steps[playedStep];
        var raise = TakeRaise();
        raise.Begin(step.GroupCount, nextStep ??= NextStep);
        raise.Score = step.Score;
        foreach (var group in playing.GroupsOf(step))
        {
            raise.Raise(group.Destination, group.NewPower, reportMerge: true);
        }
    }

    private void NextStep()
    {
        playedStep++;
        PlayStep();
    }

    /// <summary>Whether a block of the power in the cell stands above every other block on the board.</summary>
    private bool IsNewTop(CellIndex cell, int power)
    {
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var other = new CellIndex(i, j);
                if (other != cell && BlocksGrid.GetCell(other) is { } block && block.PowerNumber >= power)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private RaiseRun TakeRaise() => spareRaises.Count > 0 ? spareRaises.Pop() : new RaiseRun(this);

    /// <summary>
    /// Raised blocks waiting for their pops to end; then the step's score is booked and the turn
    /// goes on. In play one runs at a time, so the board keeps them for reuse and a turn makes none.
    /// </summary>
    private sealed class RaiseRun
    {
        private readonly Board board;
        private Action? then;
        private IReadOnlyList<CellIndex>? turnFrom;
        private int pending;

        public RaiseRun(Board board)
        {
            this.board = board;
            Popped = OnPopped;
        }

        public double Score { get; set; }

        private Action Popped { get; }

        public void Begin(int blocks, Action then)
        {
            this.then = then;
            turnFrom = null;
            pending = blocks;
            Score = 0;
        }

        /// <summary>A raise asked of the board: with <paramref name="turnFrom"/>, a turn from those cells follows the score.</summary>
        public void Begin(int blocks, IReadOnlyList<CellIndex>? turnFrom)
        {
            then = null;
            this.turnFrom = turnFrom;
            pending = blocks;
            Score = 0;
        }

        /// <summary>Shows the block of a cell at its new power, reports it, and starts its pop.</summary>
        public void Raise(CellIndex cell, int power, bool reportMerge)
        {
            var block = board.BlocksGrid.GetCell(cell)!;
            var style = board.GetBlockStyleByPowerNumber(power);
            block.Setup(power, style.tileColor, style.textColor);
            block.ReturnFlag = false;
            board.ReportCell(cell, power);
            board.feedback?.Landed(block, "+" + block.labelFormatter(block.Number), power >= MilestoneRules.FirstLevel && board.IsNewTop(cell, power));
            if (reportMerge)
            {
                board.ReportMerge(power);
            }

            block.DoubleAnimation(Popped);
        }

        private void OnPopped()
        {
            if (--pending > 0)
            {
                return;
            }

            var (score, next, cells) = (Score, then, turnFrom);
            (then, turnFrom) = (null, null);
            board.spareRaises.Push(this);
            board.GameFlow?.ChangeScoreValueBy(score);
            next?.Invoke();
            if (cells is not null)
            {
                board.HandleTurn(cells);
            }
        }
    }
}
