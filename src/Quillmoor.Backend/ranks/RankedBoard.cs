namespace Quillmoor.Backend;

/// <summary>One statistic's ranks in memory: the tree plus where each player's node is. Thread-safe.</summary>
internal sealed class RankedBoard
{
    private readonly object gate = new();
    private OrderStatisticTree tree = new();
    private Dictionary<long, int> nodes = [];

    public int Count
    {
        get
        {
            lock (gate)
            {
                return tree.Count;
            }
        }
    }

    /// <summary>Replaces everything with the given rows (any order).</summary>
    public void Load(IReadOnlyList<RankRow> rows)
    {
        // the store's list is the board's to sort where it lies: a copy of a million rows would
        // stand beside the list, the tree and the index at the peak of a start
        var sorted = rows as List<RankRow> ?? [.. rows];
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorted).Sort(static (a, b) => OrderStatisticTree.Before(a.Value, a.Sequence, b.Value, b.Sequence) ? -1 : OrderStatisticTree.Before(b.Value, b.Sequence, a.Value, a.Sequence) ? 1 : 0);
        var built = OrderStatisticTree.FromSorted(sorted);
        var index = new Dictionary<long, int>(sorted.Count);
        for (var k = 0; k < sorted.Count; k++)
        {
            // FromSorted numbers its nodes in the order given
            index[sorted[k].PlayerId] = k;
        }

        lock (gate)
        {
            tree = built;
            nodes = index;
        }
    }

    public RankedScore? Get(long playerId)
    {
        lock (gate)
        {
            return nodes.TryGetValue(playerId, out var node)
                ? new RankedScore(tree.ValueOf(node), tree.SequenceOf(node), tree.RankOf(node))
                : null;
        }
    }

    /// <summary>True when the value replaced the player's (or was its first).</summary>
    public bool Apply(long playerId, int value, long sequence)
    {
        lock (gate)
        {
            if (nodes.TryGetValue(playerId, out var node))
            {
                // An equal value is refused too, so the player keeps the earlier sequence and with
                // it the place among ties.
                if (value <= tree.ValueOf(node))
                {
                    return false;
                }

                // The removed node's number is free for reuse, so its dictionary entry must be
                // overwritten before the gate is released.
                tree.Remove(node);
            }

            nodes[playerId] = tree.Insert(value, sequence, playerId);
            return true;
        }
    }

    /// <summary>The player's value set, lower or not, or the player removed when <paramref name="value"/> is null.</summary>
    public void Replace(long playerId, int? value, long sequence)
    {
        lock (gate)
        {
            if (nodes.Remove(playerId, out var node))
            {
                tree.Remove(node);
            }

            if (value is { } kept)
            {
                nodes[playerId] = tree.Insert(kept, sequence, playerId);
            }
        }
    }

    public RankWindow Range(long start, int count)
    {
        lock (gate)
        {
            return new RankWindow(Rows(start, count), tree.Count, null);
        }
    }

    public RankWindow Around(long playerId, int count)
    {
        lock (gate)
        {
            if (!nodes.TryGetValue(playerId, out var node))
            {
                return new RankWindow(Rows(AroundWindow.StartUnranked(tree.Count, count), count - 1), tree.Count, null);
            }

            // With 10 players and count 5, rank 9 gives start 5 (rows 5 to 9), and rank 1 gives
            // start 0.
            var rank = tree.RankOf(node);
            return new RankWindow(Rows(AroundWindow.Start(rank, tree.Count, count), count), tree.Count, rank);
        }
    }

    /// <summary>
    /// The caller must hold the gate, and start must not be negative. A start past the end, or a
    /// count of zero or less, gives an empty list.
    /// </summary>
    private List<RankedRow> Rows(long start, int count)
    {
        var rows = new List<RankedRow>(Math.Max(0, count));
        for (var rank = start; rank < tree.Count && rows.Count < count; rank++)
        {
            var node = tree.Select((int)rank);
            rows.Add(new RankedRow(rank, tree.PlayerOf(node), tree.ValueOf(node)));
        }

        return rows;
    }
}
