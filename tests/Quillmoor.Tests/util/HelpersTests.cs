/*
 * Pins down the search order of the element lookups, using trees in which several elements share a
 * name. The two deep searches differ on purpose in these tests: for "k" in the shared tree
 * Helpers.FindChildInDepth gives k4, while Common.FindObject gives k1. Expected elements are named
 * by the labels of Tree() and compared by reference, because a comparison by name could not tell
 * them apart. Changing the order of the children in Tree() changes the expected results.
 */
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Util;

public class HelpersTests
{
    /// <summary>
    /// Each element by a label that tells same-named ones apart:
    /// root
    ///   a
    ///     k1 "k"
    ///       k2 "k"
    ///     b
    ///       k3 "k"
    ///     k4 "k"
    ///   c (inactive)
    ///     y
    ///   x1 "x"
    ///   d
    ///     x2 "x"
    ///     z
    /// </summary>
    private static Dictionary<string, Element> Tree()
    {
        var root = new Element("root");
        var a = root.AddChild("a");
        var k1 = a.AddChild("k");
        var k2 = k1.AddChild("k");
        var b = a.AddChild("b");
        var k3 = b.AddChild("k");
        var k4 = a.AddChild("k");
        var c = root.AddChild("c");
        var y = c.AddChild("y");
        // c is switched off after y was added below it. Both deep searches are still expected to
        // find y, so inactive branches count.
        c.SetActive(false);
        var x1 = root.AddChild("x");
        var d = root.AddChild("d");
        var x2 = d.AddChild("x");
        var z = d.AddChild("z");
        return new()
        {
            ["root"] = root,
            ["a"] = a,
            ["k1"] = k1,
            ["k2"] = k2,
            ["b"] = b,
            ["k3"] = k3,
            ["k4"] = k4,
            ["c"] = c,
            ["y"] = y,
            ["x1"] = x1,
            ["d"] = d,
            ["x2"] = x2,
            ["z"] = z,
        };
    }

    /// <summary>
    /// For "x" the scan of root's children passes a and c without a hit, takes x1, then reaches d;
    /// d has another name and a hit is already held, so x2 below it is not looked at. "root" gives
    /// null because the starting element itself is not a candidate.
    /// </summary>
    public static TheoryData<string, string?> DepthCases => new()
    {
        // a sibling list is scanned to its end: k4 replaces k1, and nothing below b is searched
        { "k", "k4" },
        { "x", "x1" },
        { "b", "b" },
        { "y", "y" },
        { "z", "z" },
        { "root", null },
        { "none", null },
    };

    [Theory]
    [MemberData(nameof(DepthCases))]
    public void FindChildInDepthLetsALaterSiblingReplaceAnEarlierHit(string name, string? label)
    {
        var tree = Tree();
        Assert.Same(label is null ? null : tree[label], Helpers.FindChildInDepth(tree["root"], name));
    }

    [Fact]
    public void ALaterSiblingOfAnAncestorReplacesTheHitFoundBelowIt()
    {
        // The search goes below a first and finds its "t", then carries on along root's children,
        // where the second "t" matches by name and replaces that hit.
        var root = new Element("root");
        root.AddChild("a").AddChild("t");
        var later = root.AddChild("t");

        Assert.Same(later, Helpers.FindChildInDepth(root, "t"));
    }

    [Fact]
    public void FindChildInDepthDoesNotSearchBelowLaterSiblingsOnceItHasAHit()
    {
        var root = new Element("root");
        var first = root.AddChild("a").AddChild("t");
        // b does not match by name, and with a hit already held its children are skipped, so this
        // "t" cannot replace the first.
        root.AddChild("b").AddChild("t");

        Assert.Same(first, Helpers.FindChildInDepth(root, "t"));
    }

    [Fact]
    public void GetChildrenListsTheDirectChildrenInOrder()
    {
        var tree = Tree();
        // The inactive c is listed too, and grandchildren such as k1 are not.
        Assert.Equal([tree["a"], tree["c"], tree["x1"], tree["d"]], Helpers.GetChildren(tree["root"]));
    }

    /// <summary>
    /// Here the starting element is a candidate, so "root" finds itself. The walk visits a parent
    /// before its children and stops at the first match: "k" gives k1 ahead of k2, k3 and k4.
    /// </summary>
    public static TheoryData<string, string?> ObjectCases => new()
    {
        { "root", "root" },
        { "k", "k1" },
        { "x", "x1" },
        { "y", "y" },
        { "none", null },
    };

    [Theory]
    [MemberData(nameof(ObjectCases))]
    public void FindObjectTakesTheParentThenTheFirstDescendantDepthFirst(string name, string? label)
    {
        var tree = Tree();
        Assert.Same(label is null ? null : tree[label], Common.FindObject(tree["root"], name));
    }

    [Fact]
    public void FindByPathFollowsChildNamesAndLogsAMissingPath()
    {
        // The host is needed only to catch the log line; the lookups work on a tree that is not
        // attached to it.
        using var host = new HeadlessHost();
        var tree = Tree();

        Assert.Same(tree["k3"], Common.FindByPath(tree["root"], "a/b/k"));
        Assert.Null(Common.FindByPath(tree["root"], "a/q"));
        // The missing path is reported as text and the method returns null; nothing is thrown. The
        // message ends with the start element's name joined to the path, and the successful lookup
        // before it logged nothing.
        Assert.Equal(
            [(LogLevel.Error, "NullReferenceException: Object reference not set to an instance of an object root/a/q")],
            host.LogLines.Lines);
    }
}
