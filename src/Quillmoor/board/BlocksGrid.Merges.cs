using System.Numerics;
using Fernhollow;

namespace Quillmoor;

/// <summary>
/// The rule half of the container: which equal blocks merge, the merges themselves, and settling.
/// The model decides; the container flies and slides the block objects to match.
/// </summary>
public sealed partial class BlocksGrid
{
    /// <summary>Seconds a settling block takes per board unit it travels.</summary>
    public const float SettleSecondsPerUnit = 0.0002f;

    // In play one merge step or one settle runs at a time. The container keeps the helpers of the
    // last one for the next, so a turn makes none; a second one at the same time gets its own.
    private readonly Stack<Landing> spareLandings = new();
    private MergeRun? spareMergeRun;
    private SettleRun? spareSettleRun;

    /// <summary>
    /// The merge groups of the grid: a centre followed by its equal neighbours (below, above, left,
    /// right). Centres with four links are taken first, then three, two and one, each level in row
    /// order; a linked cell is used up, so no cell belongs to two groups.
    /// </summary>
    public List<CellIndex[]> FindAllMerges()
    {
        var search = Model.FindMerges();
        var result = new List<CellIndex[]>(search.Groups.Length);
        foreach (var group in search.Groups)
        {
            result.Add(search.CellsOf(group).ToArray());
        }

        return result;
    }

    /// <summary>
    /// Flies every group together at once and calls <paramref name="OnMerge"/> once, when the last
    /// flight has landed, with each group's cell and merged value in group order. Powers are not
    /// raised here; the board does that from the result.
    /// </summary>
    public void Merge(List<CellIndex[]> allMerges, IReadOnlyList<CellIndex> priorityCellIndexes, Action<OrderedDictionary<CellIndex, double>> OnMerge)
    {
        ArgumentNullException.ThrowIfNull(allMerges);
        ArgumentNullException.ThrowIfNull(priorityCellIndexes);
        ArgumentNullException.ThrowIfNull(OnMerge);
        if (allMerges.Count == 0)
        {
            return;
        }

        var run = TakeMergeRun();
        run.StartRecorded(OnMerge, allMerges.Count);
        foreach (var group in allMerges)
        {
            // a pair side by side goes right when its right cell has priority; a vertical pair goes up
            var mergeBlockFlies = group.Length == 2
                && (group[1].i > group[0].i || (group[1].i == group[0].i && priorityCellIndexes.Contains(group[1])));
            var mergeBlock = Grid.GetCell(group[0])!;
            FlyGroup(run, group, mergeBlockFlies, mergeBlock.Number * Math.ScaleB(1.0, group.Length - 1));
        }
    }

    /// <summary>Flies the groups of one step of a turn the model has already merged, then calls <paramref name="onLanded"/>.</summary>
    internal void ShowMergeStep(BoardTurn turn, TurnStep step, Action onLanded)
    {
        var run = TakeMergeRun();
        run.StartShown(onLanded);
        foreach (var group in turn.GroupsOf(step))
        {
            FlyGroup(run, turn.CellsOf(group), group.CentreFlies, group.Value);
        }
    }

    private void FlyGroup(MergeRun run, ReadOnlySpan<CellIndex> group, bool mergeBlockFlies, double mergedValue)
    {
        Sounds?.Play(BoardSoundIds.BlocksMerge, 0f);
        var mergeCell = group[0];
        var mergeBlock = Grid.GetCell(mergeCell)!;
        run.Pending += group.Length - 1;
        for (var k = 1; k < group.Length; k++)
        {
            var sideCell = group[k];
            var sideBlock = Grid.GetCell(sideCell)!;
            var landing = spareLandings.Count > 0 ? spareLandings.Pop() : new Landing(this);
            landing.Run = run;
            landing.SideCell = sideCell;
            landing.SideBlock = sideBlock;
            landing.MergeCell = mergeCell;
            landing.MergeBlock = mergeBlock;
            landing.Value = mergedValue;
            landing.MergeBlockFlies = mergeBlockFlies;
            var (flier, goal) = mergeBlockFlies ? (mergeBlock, sideBlock) : (sideBlock, mergeBlock);
            flier.MergeAnimation(OffsetBetween(flier, goal), landing.Landed);
        }
    }

    /// <summary>A flight has landed: the side block leaves, and the merged block takes the cell it flew to.</summary>
    private void Land(Landing landing)
    {
        var run = landing.Run!;
        var sideCell = landing.SideCell;
        var sideBlock = landing.SideBlock!;
        var mergeCell = landing.MergeCell;
        var mergeBlock = landing.MergeBlock!;
        var flew = landing.MergeBlockFlies;
        var value = landing.Value;
        landing.Forget();
        spareLandings.Push(landing);

        // a merge worked out by the model is only shown; a merge asked of the container changes the model too
        var recorded = run.Recorded;
        if (recorded)
        {
            ClearCell(sideCell);
        }
        else
        {
            ShowClear(sideCell);
        }

        Discard(sideBlock);
        if (flew)
        {
            if (recorded)
            {
                AddBlocktoCell(sideCell, mergeBlock);
                ClearCell(mergeCell);
            }
            else
            {
                ShowBlockInCell(sideCell, mergeBlock);
                ShowClear(mergeCell);
            }

            run.Land(sideCell, value);
        }
        else
        {
            run.Land(mergeCell, value);
        }
    }

    private MergeRun TakeMergeRun()
    {
        var run = spareMergeRun ?? new MergeRun(this);
        spareMergeRun = null;
        return run;
    }

    private static Vector2 OffsetBetween(Block from, Block to) => to.Element.LocalPosition - from.Element.LocalPosition;

    /// <summary>
    /// Moves every block up into the empty cells above it, the top of each column first. The grid
    /// changes at once; <paramref name="OnFinish"/> gets the destination cells when the last slide
    /// ends, or at once when nothing moved.
    /// </summary>
    public void PutDownBlocks(Action<IReadOnlyList<CellIndex>> OnFinish)
    {
        ArgumentNullException.ThrowIfNull(OnFinish);
        var moves = Model.Settle().GapMoves;

        // the settle's report: a new list each settle, since its receiver may keep it
        var destinations = new List<CellIndex>(moves.Length);
        foreach (var move in moves)
        {
            destinations.Add(move.To);
        }

        ShowSettle(moves, () => OnFinish(destinations));
    }

    /// <summary>
    /// Slides the block objects along settle moves the model has already made, reporting each
    /// move's new cell and then its old one; <paramref name="onLanded"/> runs when the last slide
    /// ends, or at once when there is none.
    /// </summary>
    internal void ShowSettle(ReadOnlySpan<SettleMove> moves, Action onLanded)
    {
        if (moves.IsEmpty)
        {
            onLanded();
            return;
        }

        var run = spareSettleRun ?? new SettleRun(this);
        spareSettleRun = null;
        run.Start(onLanded, moves.Length);
        foreach (var move in moves)
        {
            var block = Grid.GetCell(move.From)!;
            ShowAdd(move.To, block);
            ShowClear(move.From);
            var target = GetCellPositionByCellIndex(move.To);
            var position = block.Element.LocalPosition;
            var time = Vector2.Distance(target, position) * SettleSecondsPerUnit;
            block.SlideAnimation(target, time, run.Landed);
            block.TrailAnimation(time, cellSize, position.Y - target.Y);
        }
    }

    /// <summary>One flight of a merge step: which block leaves and where the merged block ends.</summary>
    private sealed class Landing
    {
        public Landing(BlocksGrid grid) => Landed = () => grid.Land(this);

        public Action Landed { get; }

        public MergeRun? Run { get; set; }

        public CellIndex SideCell { get; set; }

        public Block? SideBlock { get; set; }

        public CellIndex MergeCell { get; set; }

        public Block? MergeBlock { get; set; }

        public bool MergeBlockFlies { get; set; }

        public double Value { get; set; }

        public void Forget()
        {
            Run = null;
            SideBlock = null;
            MergeBlock = null;
        }
    }

    /// <summary>The flights of one merge step still in the air and, for a merge asked of the container, what they produced.</summary>
    private sealed class MergeRun(BlocksGrid grid)
    {
        private Action<OrderedDictionary<CellIndex, double>>? onMerge;
        private OrderedDictionary<CellIndex, double>? result;
        private Action? onLanded;

        public int Pending { get; set; }

        /// <summary>Whether the landings change the model too (a merge asked of the container, not one the model made).</summary>
        public bool Recorded { get; private set; }

        public void StartRecorded(Action<OrderedDictionary<CellIndex, double>> onMerge, int groups)
        {
            this.onMerge = onMerge;
            result = new OrderedDictionary<CellIndex, double>(groups);
            Recorded = true;
            Pending = 0;
        }

        public void StartShown(Action onLanded)
        {
            this.onLanded = onLanded;
            Recorded = false;
            Pending = 0;
        }

        public void Land(CellIndex cell, double value)
        {
            Pending--;
            result?.TryAdd(cell, value);
            if (Pending > 0)
            {
                return;
            }

            var (report, merged, landed) = (onMerge, result, onLanded);
            (onMerge, result, onLanded) = (null, null, null);
            grid.spareMergeRun = this;
            if (report is not null)
            {
                report(merged!);
            }

            landed?.Invoke();
        }
    }

    /// <summary>The slides of one settle still running.</summary>
    private sealed class SettleRun
    {
        private readonly BlocksGrid grid;
        private Action? onLanded;
        private int pending;

        public SettleRun(BlocksGrid grid)
        {
            this.grid = grid;
            Landed = OnLanded;
        }

        public Action Landed { get; }

        public void Start(Action onLanded, int slides)
        {
            this.onLanded = onLanded;
            pending = slides;
        }

        private void OnLanded()
        {
            if (--pending > 0)
            {
                return;
            }

            var landed = onLanded!;
            onLanded = null;
            grid.spareSettleRun = this;
            landed();
        }
    }
}
