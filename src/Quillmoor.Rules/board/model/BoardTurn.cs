using Fernhollow;

namespace Quillmoor;

/// <summary>
/// What one operation of the <see cref="BoardModel"/> did, as data: every cell report in the order
/// the board makes them, the settles and merge groups step by step, the new powers, the score
/// steps, and how the turn ended. The model owns one and fills it again on its next operation, so
/// a caller reads it before that.
/// </summary>
public sealed class BoardTurn
{
    private const int Cells = 35;

    internal readonly TurnBuffer<CellChange> changes = new(4 * Cells);
    internal readonly TurnBuffer<CellChange> removed = new(Cells);
    internal readonly TurnBuffer<SettleMove> gapMoves = new(Cells);
    internal readonly TurnBuffer<SettleMove> moves = new(2 * Cells);
    internal readonly TurnBuffer<TurnStep> steps = new(8);
    internal readonly TurnBuffer<MergeGroup> groups = new(Cells);
    internal readonly TurnBuffer<CellIndex> groupCells = new(2 * Cells);
    internal readonly TurnBuffer<int> merges = new(Cells);
    internal readonly TurnBuffer<double> scoreSteps = new(8);

    public BoardOperation Operation { get; private set; }

    public BoardRefusal Refusal { get; internal set; }

    public bool IsRefused => Refusal != BoardRefusal.NONE;

    /// <summary>Every change of a cell, in the order the board reports them.</summary>
    public ReadOnlySpan<CellChange> Changes => changes.Items;

    /// <summary>The blocks the operation took off before anything else (hammer, continue, return, retired powers).</summary>
    public ReadOnlySpan<CellChange> Removed => removed.Items;

    /// <summary>A settle outside the turn's steps: before a drop into a board with gaps, after a return or a removal.</summary>
    public ReadOnlySpan<SettleMove> GapMoves => gapMoves.Items;

    /// <summary>The settles of all steps; each step says which are its own.</summary>
    public ReadOnlySpan<SettleMove> Moves => moves.Items;

    public ReadOnlySpan<TurnStep> Steps => steps.Items;

    public ReadOnlySpan<MergeGroup> Groups => groups.Items;

    public ReadOnlySpan<CellIndex> GroupCells => groupCells.Items;

    /// <summary>Each new power in the order the board reports it, a full column's raise first.</summary>
    public ReadOnlySpan<int> Merges => merges.Items;

    /// <summary>The score booked by each merge step (or by a double), in order.</summary>
    public ReadOnlySpan<double> ScoreSteps => scoreSteps.Items;

    /// <summary>The sum of <see cref="ScoreSteps"/>.</summary>
    public double Score { get; internal set; }

    /// <summary>The drop's entry cell, or the cell a hammer, double or return worked on.</summary>
    public CellIndex Cell { get; internal set; }

    /// <summary>The second cell of a swap.</summary>
    public CellIndex OtherCell { get; internal set; }

    /// <summary>The dropped power, the raised entry's new power, a double's new power or the returned power.</summary>
    public int Power { get; internal set; }

    /// <summary>A drop into a full column raised its equal entry block instead of placing one.</summary>
    public bool EntryRaised { get; internal set; }

    /// <summary>The row where a dropped block comes to rest after its first settle.</summary>
    public int LandingRow { get; internal set; }

    /// <summary>Whether the board was filled when the operation began (what a hammer blow reports).</summary>
    public bool FilledBefore { get; internal set; }

    /// <summary>Whether a turn ran to its end: its end-of-turn reports are due.</summary>
    public bool EndsTurn { get; internal set; }

    /// <summary>The cell of the highest block the turn touched, or null.</summary>
    public CellIndex? FinishCell { get; internal set; }

    /// <summary>Whether the turn ended on a board where no drop of the model's next power is possible.</summary>
    public bool Filled { get; internal set; }

    /// <summary>The moves of one step's settle.</summary>
    public ReadOnlySpan<SettleMove> MovesOf(TurnStep step) => Moves.Slice(step.FirstMove, step.MoveCount);

    /// <summary>The merge groups of one step.</summary>
    public ReadOnlySpan<MergeGroup> GroupsOf(TurnStep step) => Groups.Slice(step.FirstGroup, step.GroupCount);

    /// <summary>A group's cells, the centre first.</summary>
    public ReadOnlySpan<CellIndex> CellsOf(MergeGroup group) => GroupCells.Slice(group.FirstCell, group.CellCount);

    /// <summary>Takes another record's contents, for a caller that plays a record while the model goes on.</summary>
    public void CopyFrom(BoardTurn other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Operation = other.Operation;
        Refusal = other.Refusal;
        changes.CopyFrom(other.changes);
        removed.CopyFrom(other.removed);
        gapMoves.CopyFrom(other.gapMoves);
        moves.CopyFrom(other.moves);
        steps.CopyFrom(other.steps);
        groups.CopyFrom(other.groups);
        groupCells.CopyFrom(other.groupCells);
        merges.CopyFrom(other.merges);
        scoreSteps.CopyFrom(other.scoreSteps);
        Score = other.Score;
        Cell = other.Cell;
        OtherCell = other.OtherCell;
        Power = other.Power;
        EntryRaised = other.EntryRaised;
        LandingRow = other.LandingRow;
        FilledBefore = other.FilledBefore;
        EndsTurn = other.EndsTurn;
        FinishCell = other.FinishCell;
        Filled = other.Filled;
    }

    internal void Begin(BoardOperation operation)
    {
        Operation = operation;
        Refusal = BoardRefusal.NONE;
        changes.Clear();
        removed.Clear();
        gapMoves.Clear();
        moves.Clear();
        steps.Clear();
        groups.Clear();
        groupCells.Clear();
        merges.Clear();
        scoreSteps.Clear();
        Score = 0;
        Cell = default;
        OtherCell = default;
        Power = 0;
        EntryRaised = false;
        LandingRow = -1;
        FilledBefore = false;
        EndsTurn = false;
        FinishCell = null;
        Filled = false;
    }

    internal BoardTurn Refuse(BoardRefusal why)
    {
        Refusal = why;
        return this;
    }

    internal void Book(double score)
    {
        scoreSteps.Add(score);
        Score += score;
    }
}
