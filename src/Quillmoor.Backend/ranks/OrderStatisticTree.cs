namespace Quillmoor.Backend;

/// <summary>
/// A set of (value, sequence) keys ranked by value, highest first, and among equal values by
/// sequence, lowest (earliest) first; each key carries a player id. A treap kept in flat arrays
/// (no object per entry) with subtree sizes, so rank, select, insert and remove all take
/// O(log n) expected steps. Keys must be unique: sequences are. Not thread-safe.
/// </summary>
internal sealed class OrderStatisticTree
{
    public const int Nil = -1;

    private int[] left;
    private int[] right;
    private int[] size;
    private uint[] priority;
    private int[] values;
    private long[] sequences;
    private long[] players;
    private int root = Nil;
    private int used;
    private int freeList = Nil;
    private uint randomState;

    public OrderStatisticTree(int capacity = 16, uint randomSeed = 0x9E3779B9)
    {
        capacity = Math.Max(capacity, 1);
        left = new int[capacity];
        right = new int[capacity];
        size = new int[capacity];
        priority = new uint[capacity];
        values = new int[capacity];
        sequences = new long[capacity];
        players = new long[capacity];
        randomState = randomSeed == 0 ? 1 : randomSeed;
    }

    public int Count => Size(root);

    public int ValueOf(int node) => values[node];

    public long SequenceOf(int node) => sequences[node];

    public long PlayerOf(int node) => players[node];

    /// <summary>
    /// Builds the tree from entries already in rank order, in O(n): the treap of random
    /// priorities is made as a Cartesian tree with one stack pass.
    /// </summary>
    public static OrderStatisticTree FromSorted(IReadOnlyList<RankRow> sorted)
    {
        var tree = new OrderStatisticTree(sorted.Count + 16);
        var stack = new int[Math.Max(sorted.Count, 1)];
        var top = 0;
        for (var k = 0; k < sorted.Count; k++)
        {
            var node = tree.NewNode(sorted[k].Value, sorted[k].Sequence, sorted[k].PlayerId);
            var last = Nil;
            while (top > 0 && tree.priority[stack[top - 1]] < tree.priority[node])
            {
                last = stack[--top];
            }

            tree.left[node] = last;
            if (top > 0)
            {
                tree.right[stack[top - 1]] = node;
            }

            stack[top++] = node;
        }

        tree.root = top > 0 ? stack[0] : Nil;
        tree.ComputeSizes(tree.root);
        return tree;
    }

    /// <summary>Whether key a ranks before key b.</summary>
    public static bool Before(int valueA, long sequenceA, int valueB, long sequenceB) =>
        valueA > valueB || (valueA == valueB && sequenceA < sequenceB);

    public int Insert(int value, long sequence, long player)
    {
        var node = NewNode(value, sequence, player);
        Split(root, value, sequence, out var before, out var after);
        root = Merge(Merge(before, node), after);
        return node;
    }

    public void Remove(int node)
    {
        Split(root, values[node], sequences[node], out var before, out var after);
        root = Merge(before, RemoveFirst(after));
        left[node] = freeList;
        freeList = node;
    }

    /// <summary>The node's 0-based position in rank order.</summary>
    public int RankOf(int node)
    {
        var rank = 0;
        var at = root;
        while (at != Nil)
        {
            if (at == node)
            {
                return rank + Size(left[at]);
            }

            if (Before(values[node], sequences[node], values[at], sequences[at]))
            {
                at = left[at];
            }
            else
            {
                rank += Size(left[at]) + 1;
                at = right[at];
            }
        }

        throw new InvalidOperationException("The node is not in the tree.");
    }

    /// <summary>The node at a 0-based position, which must be below <see cref="Count"/>.</summary>
    public int Select(int rank)
    {
        var at = root;
        while (true)
        {
            var leftSize = Size(left[at]);
            if (rank < leftSize)
            {
                at = left[at];
            }
            else if (rank == leftSize)
            {
                return at;
            }
            else
            {
                rank -= leftSize + 1;
                at = right[at];
            }
        }
    }

    private int Size(int node) => node == Nil ? 0 : size[node];

    private void Update(int node) => size[node] = Size(left[node]) + Size(right[node]) + 1;

    /// <summary>Splits into the keys before (value, sequence) and the rest.</summary>
    private void Split(int node, int value, long sequence, out int before, out int after)
    {
        if (node == Nil)
        {
            before = after = Nil;
            return;
        }

        if (Before(values[node], sequences[node], value, sequence))
        {
            Split(right[node], value, sequence, out var rest, out after);
            right[node] = rest;
            before = node;
        }
        else
        {
            Split(left[node], value, sequence, out before, out var rest);
            left[node] = rest;
            after = node;
        }

        Update(node);
    }

    /// <summary>Joins two trees whose keys are all in order (every key of a before every key of b).</summary>
    private int Merge(int a, int b)
    {
        if (a == Nil)
        {
            return b;
        }

        if (b == Nil)
        {
            return a;
        }

        if (priority[a] > priority[b])
        {
            right[a] = Merge(right[a], b);
            Update(a);
            return a;
        }

        left[b] = Merge(a, left[b]);
        Update(b);
        return b;
    }

    private int RemoveFirst(int node)
    {
        if (left[node] == Nil)
        {
            return right[node];
        }

        left[node] = RemoveFirst(left[node]);
        Update(node);
        return node;
    }

    private int ComputeSizes(int node)
    {
        if (node == Nil)
        {
            return 0;
        }

        size[node] = ComputeSizes(left[node]) + ComputeSizes(right[node]) + 1;
        return size[node];
    }

    private int NewNode(int value, long sequence, long player)
    {
        int node;
        if (freeList != Nil)
        {
            node = freeList;
            freeList = left[node];
        }
        else
        {
            if (used == values.Length)
            {
                Grow();
            }

            node = used++;
        }

        left[node] = right[node] = Nil;
        size[node] = 1;
        priority[node] = NextPriority();
        values[node] = value;
        sequences[node] = sequence;
        players[node] = player;
        return node;
    }

    private void Grow()
    {
        var capacity = values.Length * 2;
        Array.Resize(ref left, capacity);
        Array.Resize(ref right, capacity);
        Array.Resize(ref size, capacity);
        Array.Resize(ref priority, capacity);
        Array.Resize(ref values, capacity);
        Array.Resize(ref sequences, capacity);
        Array.Resize(ref players, capacity);
    }

    private uint NextPriority()
    {
        // xorshift32: fast, and the treap only needs priorities that do not follow the keys
        var x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return x;
    }
}
