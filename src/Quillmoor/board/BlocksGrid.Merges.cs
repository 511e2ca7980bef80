using System.Numerics;
using Fernhollow;
using Platform.Tweening;

namespace Quillmoor;

/// <summary>The rule half of the container: which equal blocks merge, the merges themselves, and settling.</summary>
public sealed partial class BlocksGrid
{
    /// <summary>Seconds a settling block takes per board unit it travels.</summary>
    public const float SettleSecondsPerUnit = 0.0002f;

    // search scratch, sized once by Setup so a search allocates nothing but its result
    private double[] cellValues = [];
    private bool[] markedCells = [];
    private CellIndex[] groupCells = [];
    private int[] groupLengths = [];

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
        var grid = Grid;
        var rows = grid.SizeI;
        var columns = grid.SizeJ;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // 0 stands for an empty cell: no block is worth 0
                cellValues[(i * columns) + j] = grid.GetCell(new CellIndex(i, j))?.Number ?? 0.0;
            }
        }

        Array.Clear(markedCells);
        Span<int> links = stackalloc int[4];
        var groups = 0;
        var used = 0;
        for (var level = 4; level >= 1; level--)
        {
            for (var at = 0; at < rows * columns; at++)
            {
                var value = cellValues[at];
                if (markedCells[at] || value == 0.0)
                {
                    continue;
                }

                var i = at / columns;
                var j = at - (i * columns);
                var count = 0;
                count = TryLink(i > 0, at - columns, value, links, count);
                count = TryLink(i < rows - 1, at + columns, value, links, count);
                count = TryLink(j > 0, at - 1, value, links, count);
                count = TryLink(j < columns - 1, at + 1, value, links, count);
                if (count != level)
                {
                    continue;
                }

                groupCells[used++] = new CellIndex(i, j);
                for (var k = 0; k < count; k++)
                {
                    var link = links[k];
                    groupCells[used++] = new CellIndex(link / columns, link % columns);
                    markedCells[link] = true;
                }

                groupLengths[groups++] = count + 1;
            }
        }

        var result = new List<CellIndex[]>(groups);
        var from = 0;
        for (var g = 0; g < groups; g++)
        {
            var group = new CellIndex[groupLengths[g]];
            Array.Copy(groupCells, from, group, 0, group.Length);
            from += group.Length;
            result.Add(group);
        }

        return result;
    }

    private int TryLink(bool inside, int neighbour, double value, Span<int> links, int count)
    {
        if (inside && !markedCells[neighbour] && cellValues[neighbour] == value)
        {
            links[count++] = neighbour;
        }

        return count;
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

        var run = TakeMergeRun(OnMerge, allMerges.Count);
        foreach (var group in allMerges)
        {
            Sounds?.Play(BoardSoundIds.BlocksMerge, 0f);
            var isPriority = group.Length == 2 && IsPriorityPair(group, priorityCellIndexes);
            var mergeCell = group[0];
            var mergeBlock = Grid.GetCell(mergeCell)!;
            run.Pending += group.Length - 1;
            var mergedValue = mergeBlock.Number * Math.ScaleB(1.0, group.Length - 1);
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

                // the block nearer the open end flies in a plain pair; a priority pair flies the other way
                landing.MergeBlockFlies = isPriority || (group.Length == 2 && sideCell.i > mergeCell.i);
                var (flier, goal) = landing.MergeBlockFlies ? (mergeBlock, sideBlock) : (sideBlock, mergeBlock);
                flier.MergeAnimation(OffsetBetween(flier, goal), landing.Landed);
            }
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

        ClearCell(sideCell);
        Discard(sideBlock);
        if (flew)
        {
            AddBlocktoCell(sideCell, mergeBlock);
            ClearCell(mergeCell);
            run.Land(sideCell, value);
        }
        else
        {
            run.Land(mergeCell, value);
        }
    }

    private MergeRun TakeMergeRun(Action<OrderedDictionary<CellIndex, double>> onMerge, int groups)
    {
        var run = spareMergeRun ?? new MergeRun(this);
        spareMergeRun = null;
        run.Start(onMerge, groups);
        return run;
    }

    /// <summary>A pair side by side is priority when its right-hand cell is one of the priority cells.</summary>
    private static bool IsPriorityPair(CellIndex[] group, IReadOnlyList<CellIndex> priorityCellIndexes)
    {
        if (group[0].i != group[1].i)
        {
            return false;
        }

        for (var p = 0; p < priorityCellIndexes.Count; p++)
        {
            if (priorityCellIndexes[p] == group[1])
            {
                return true;
            }
        }

        return false;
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
        SettleRun? run = null;
        for (var j = 0; j < Grid.SizeJ; j++)
        {
            for (var i = Grid.SizeI - 1; i >= 0; i--)
            {
                var from = new CellIndex(i, j);
                if (Grid.GetCell(from) is not { } block)
                {
                    continue;
                }

                var k = i;
                while (k + 1 < Grid.SizeI && Grid.GetCell(new CellIndex(k + 1, j)) is null)
                {
                    k++;
                }

                if (k == i)
                {
                    continue;
                }

                var to = new CellIndex(k, j);
                AddObjectToCell(to, block);
                ClearCell(from);
                if (run is null)
                {
                    run = spareSettleRun ?? new SettleRun(this);
                    spareSettleRun = null;
                    run.Start(OnFinish);
                }

                var target = GetCellPositionByCellIndex(to);
                var position = block.Element.LocalPosition;
                var time = Vector2.Distance(target, position) * SettleSecondsPerUnit;
                block.SlideAnimation(target, time, run.Landed);
                block.TrailAnimation(time, cellSize, position.Y - target.Y);
                run.Destinations!.Add(to);
                run.Pending++;
            }
        }

        if (run is null)
        {
            OnFinish([]);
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

    /// <summary>The flights of one merge step still in the air and what they produced.</summary>
    private sealed class MergeRun(BlocksGrid grid)
    {
        private Action<OrderedDictionary<CellIndex, double>>? onMerge;
        private OrderedDictionary<CellIndex, double>? result;

        public int Pending { get; set; }

        public void Start(Action<OrderedDictionary<CellIndex, double>> onMerge, int groups)
        {
            this.onMerge = onMerge;
            result = new OrderedDictionary<CellIndex, double>(groups);
            Pending = 0;
        }

        public void Land(CellIndex cell, double value)
        {
            Pending--;
            result!.TryAdd(cell, value);
            if (Pending == 0)
            {
                var (report, merged) = (onMerge!, result);
                (onMerge, result) = (null, null);
                grid.spareMergeRun = this;
                report(merged);
            }
        }
    }

    /// <summary>The slides of one settle still running and where they go.</summary>
    private sealed class SettleRun
    {
        private readonly BlocksGrid grid;
        private Action<IReadOnlyList<CellIndex>>? onFinish;

        public SettleRun(BlocksGrid grid)
        {
            this.grid = grid;
            Landed = OnLanded;
        }

        /// <summary>The settle's report; a new list each settle, since its receiver may keep it.</summary>
        public List<CellIndex>? Destinations { get; private set; }

        public int Pending { get; set; }

        public Action Landed { get; }

        public void Start(Action<IReadOnlyList<CellIndex>> onFinish)
        {
            this.onFinish = onFinish;
            Destinations = [];
            Pending = 0;
        }

        private void OnLanded()
        {
            Pending--;
            if (Pending == 0)
            {
                var (report, destinations) = (onFinish!, Destinations!);
                (onFinish, Destinations) = (null, null);
                grid.spareSettleRun = this;
                report(destinations);
            }
        }
    }
}
