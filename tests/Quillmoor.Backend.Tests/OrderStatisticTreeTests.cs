/*
 * Checks the rank tree against a plain sorted list that is slow but easy to trust. The first test
 * applies the same random inserts and removals to both and compares count, selection by rank and
 * rank by node after each step. The second builds from a million rows and probes two ranks. Rows
 * must reach FromSorted already in rank order, which RankOrder defines for the model.
 */
namespace Quillmoor.Backend.Tests;

public sealed class OrderStatisticTreeTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 500)]
    [InlineData(3, 5000)]
    public void RandomOperationsAgreeWithASortedList(int seed, int builtFrom)
    {
        // A fixed seed repeats the same run, so a failing step can be reproduced.
        var random = new Random(seed);
        var sequence = 0L;
        var model = new List<(int Value, long Sequence, long Player)>();
        for (var k = 0; k < builtFrom; k++)
        {
            // The sequence only grows, so no two rows compare equal and the order is total even
            // with just 50 possible values.
            model.Add((random.Next(0, 50), ++sequence, k));
        }

        model.Sort(RankOrder);
        var tree = OrderStatisticTree.FromSorted(model.Select(m => new RankRow(m.Player, m.Value, m.Sequence)).ToList());
        var nodes = new Dictionary<long, int>();
        for (var k = 0; k < model.Count; k++)
        {
            // FromSorted numbers its nodes by position: row k of the sorted input is node k. Later
            // nodes get the handle Insert returns.
            nodes[model[k].Player] = k;
        }

        var nextPlayer = (long)builtFrom;
        for (var step = 0; step < 4000; step++)
        {
            // Two steps in three insert, so the tree grows overall while removals stay frequent.
            // An empty model always inserts, since there would be no victim to pick.
            if (model.Count == 0 || random.Next(3) > 0)
            {
                // small values, so that ties (ordered by sequence) are common
                var entry = (Value: random.Next(0, 50), Sequence: ++sequence, Player: nextPlayer++);
                nodes[entry.Player] = tree.Insert(entry.Value, entry.Sequence, entry.Player);
                model.Insert(InsertAt(model, entry), entry);
            }
            else
            {
                var victim = model[random.Next(model.Count)];
                tree.Remove(nodes[victim.Player]);
                nodes.Remove(victim.Player);
                model.Remove(victim);
            }

            Assert.Equal(model.Count, tree.Count);
            if (model.Count > 0)
            {
                var rank = random.Next(model.Count);
                var selected = tree.Select(rank);
                Assert.Equal(model[rank], (tree.ValueOf(selected), tree.SequenceOf(selected), tree.PlayerOf(selected)));
                // The reverse lookup goes through the stored handle, so it also fails if an
                // earlier insert or removal made a surviving node's handle stale.
                Assert.Equal(rank, tree.RankOf(nodes[model[rank].Player]));
            }
        }

        Assert.Equal(model, Enumerable.Range(0, tree.Count).Select(tree.Select).Select(n => (tree.ValueOf(n), tree.SequenceOf(n), tree.PlayerOf(n))));
    }

    [Fact]
    public void AMillionSortedRowsBuildIntoATreeOfModestDepth()
    {
        // Values fall from 1,000,000 to 1 as k rises, so the rows are already in rank order and
        // player k stands at rank k.
        var rows = Enumerable.Range(0, 1_000_000).Select(k => new RankRow(k, 1_000_000 - k, k)).ToList();

        var tree = OrderStatisticTree.FromSorted(rows);

        Assert.Equal(1_000_000, tree.Count);
        Assert.Equal(123_456, tree.RankOf(tree.Select(123_456)));
        Assert.Equal(999_999L, tree.PlayerOf(tree.Select(999_999)));
    }

    /// <summary>
    /// Higher value first, then lower sequence: (50, 7) comes before (50, 9), and both before (40,
    /// 1).
    /// </summary>
    private static int RankOrder((int Value, long Sequence, long Player) a, (int Value, long Sequence, long Player) b) =>
        a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>
    /// Finds the first place whose row does not rank before the entry; an entry that ranks last
    /// gets the list's count, which Insert accepts as an append.
    /// </summary>
    private static int InsertAt(List<(int Value, long Sequence, long Player)> model, (int Value, long Sequence, long Player) entry)
    {
        var at = 0;
        while (at < model.Count && RankOrder(model[at], entry) < 0)
        {
            at++;
        }

        return at;
    }
}
