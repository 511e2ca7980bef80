/*
 * Checks the element tree: how anchors, pivot, rotation and scale place a rectangle, what
 * reparenting keeps, how elements are found, and how canvas, label and grid build on that. Most
 * tests make detached trees with `Tree.Box`, whose anchors and pivot sit at the lower left, so
 * expected positions can be added up by hand. The canvas and grid tests need a headless host,
 * because they depend on its `Step`.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

public class ElementTests
{
    /// <summary>
    /// Rotation and scaling leave rounding errors, so each axis may be off by 0.001.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.001f);
        Assert.Equal(expected.Y, actual.Y, 0.001f);
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus the size delta. In the fifth row that
    /// gives 400 × 1 - 20 = 380 by 400 × 0 + 100 = 100. The pivot then lies at its fraction between
    /// the anchors plus the anchored position: x = 100 + 200 + 0 = 300, y = 200 + 400 - 10 = 590.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta -> size, canvas position of the pivot
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(50f, 40f), new(50f, 40f), new(110f, 220f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50f, 40f), new(50f, 40f), new(300f, 400f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5f, -5f), new(50f, 40f), new(50f, 40f), new(495f, 595f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100f, -50f), new(300f, 350f), new(300f, 400f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(-20f, 100f), new(380f, 100f), new(300f, 590f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), Vector2.Zero, new(1f, 2f), Vector2.Zero, new(200f, 200f), new(201f, 202f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSizePlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 size, Vector2 world)
    {
        // a 400 x 400 parent whose lower left corner sits at (100, 200)
        var parent = Tree.Box("parent", new Vector2(100f, 200f), new Vector2(400f, 400f));
        var e = new Element("e") { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = anchored, SizeDelta = sizeDelta };
        e.SetParent(parent);

        Assert.Equal(size, e.Size);
        Near(world, e.WorldPosition);
        // Local coordinates have their origin at the pivot, so the lower left corner is negative
        // unless the pivot is zero.
        Assert.Equal(-pivot * size, e.LocalRect.Min);

        // Setting the size must allow for stretched anchors: across the full 400 units, a width of
        // 10 needs a delta of -390.
        e.Size = new Vector2(10f, 10f);
        Assert.Equal(new Vector2(10f, 10f), e.Size);
    }

    [Fact]
    public void RotationAndScaleTurnAndStretchChildrenAboutThePivot()
    {
        var parent = Tree.Box("parent", new Vector2(100f, 100f), new Vector2(200f, 100f));
        parent.Rotation = 90f;
        parent.LocalScale = new Vector2(2f, 2f);
        var child = Tree.Box("child", new Vector2(10f, 0f), new Vector2(20f, 20f), parent);

        // Scale applies before rotation: (10, 0) doubles to (20, 0), a quarter turn makes it (0,
        // 20), and the parent's position gives (100, 120). The child's corner (20, 20) is (30, 20)
        // in the parent, then (60, 40), then (-40, 60), hence (60, 160).
        Near(new Vector2(100f, 120f), child.WorldPosition);
        Near(new Vector2(60f, 160f), child.TransformPoint(new Vector2(20f, 20f)));
        Near(new Vector2(20f, 20f), child.InverseTransformPoint(new Vector2(60f, 160f)));
        // Taken back into the child's space, (80, 140) is its centre (10, 10), while (120, 140)
        // becomes (10, -10), below its lower edge.
        Assert.True(child.Contains(new Vector2(80f, 140f)));
        Assert.False(child.Contains(new Vector2(120f, 140f)));
        Assert.Equal(90f, child.WorldRotation);
        Assert.Equal(new Vector2(2f, 2f), child.LossyScale);

        child.WorldPosition = new Vector2(50f, 50f);
        Near(new Vector2(50f, 50f), child.WorldPosition);
        // The offset from the parent is (-50, -50); undoing the quarter turn gives (-50, 50) and
        // halving it gives (-25, 25).
        Near(new Vector2(-25f, 25f), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsLocalValuesOrTheOnScreenPlacementAsAsked()
    {
        var a = Tree.Box("a", new Vector2(100f, 100f), new Vector2(100f, 100f));
        a.Rotation = 30f;
        a.LocalScale = new Vector2(2f, 2f);
        var b = Tree.Box("b", new Vector2(400f, 0f), new Vector2(100f, 100f));
        var kept = Tree.Box("kept", new Vector2(10f, 10f), new Vector2(10f, 10f), a);
        var moved = Tree.Box("moved", new Vector2(10f, 10f), new Vector2(10f, 10f), a);
        var before = moved.WorldPosition;

        kept.SetParent(b);
        moved.SetParent(b, keepWorldPosition: true);

        Assert.Equal(new Vector2(10f, 10f), kept.AnchoredPosition);
        Near(before, moved.WorldPosition);
        // The new parent is neither turned nor scaled, so `moved` has to take over the 30 degrees
        // and the factor 2 itself to look the same.
        Assert.Equal(30f, moved.WorldRotation, 3);
        Assert.Equal(new Vector2(2f, 2f), moved.LossyScale);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void ElementsAreFoundByNameAndPathAndKnowTheirActiveState()
    {
        var root = new Element("root");
        var panel = root.AddChild("Panel");
        var row = panel.AddChild("Row");
        row.AddChild("Label");
        var hidden = root.AddChild("Hidden");
        var deep = hidden.AddChild("Deep");
        hidden.SetActive(false);

        Assert.Same(row, root.Find("Panel/Row"));
        // `Find` matches each path segment against direct children, so a grandchild needs its full
        // path. `FindInDepth` searches the whole subtree, counting the starting element and
        // inactive ones.
        Assert.Null(root.Find("Row"));
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(deep, root.FindInDepth("Deep"));
        Assert.Same(root, root.FindInDepth("root"));
        Assert.True(deep.ActiveSelf);
        Assert.False(deep.ActiveInHierarchy);
        Assert.True(row.ActiveInHierarchy);
    }

    [Fact]
    public void TheCanvasConvertsBetweenScreenPixelsAndCanvasUnits()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.Canvas;
        canvas.ScreenSize = new Vector2(540f, 960f);

        // The screen is half of the 1080 × 1920 canvas in each direction, so one pixel is two
        // canvas units.
        Assert.Equal(new Vector2(1080f, 1920f), canvas.ScreenToCanvas(new Vector2(540f, 960f)));
        Assert.Equal(new Vector2(200f, 100f), canvas.ScreenToCanvas(new Vector2(100f, 50f)));
        Assert.Equal(new Vector2(100f, 50f), canvas.CanvasToScreen(new Vector2(200f, 100f)));

        // The new screen size reaches the input only with the next step.
        host.Step();
        Assert.Equal(new Vector2(540f, 960f), host.World.Input.ScreenSize);
    }

    /// <summary>
    /// Without a tag, text has size 56. An opening tag starts a nested size and a closing tag
    /// returns to the one before; a tag left open is allowed. Empty runs are dropped, and a
    /// malformed number such as `5.` leaves the tag as plain text. A closing tag with nothing open
    /// is removed but still splits the run, so `a&lt;/size&gt;b` gives two runs of size 56.
    /// </summary>
    public static TheoryData<string, bool, (string, float)[]> RichTexts => new()
    {
        { "16<size=51>K", true, [("16", 56f), ("K", 51f)] },
        { "2<size=51>", true, [("2", 56f)] },
        { "a<size=20>b<size=10>c</size>d</size>e", true, [("a", 56f), ("b", 20f), ("c", 10f), ("d", 20f), ("e", 56f)] },
        { "x<size=7.5>y", true, [("x", 56f), ("y", 7.5f)] },
        { "<b>bold</b> <size=abc>", true, [("<b>bold</b> <size=abc>", 56f)] },
        { "16<size=51>K", false, [("16<size=51>K", 56f)] },
        { "a<size=5.>b", true, [("a<size=5.>b", 56f)] },
        { "<size=</size>x<<size=9>y", true, [("<size=", 56f), ("x<", 56f), ("y", 9f)] },
        { "a</size>b<size=3>", true, [("a", 56f), ("b", 56f)] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void TheSizeTagSplitsALabelIntoRuns(string text, bool rich, (string, float)[] expected)
    {
        var label = new Label { FontSize = 56f, Text = text, RichText = rich };

        Assert.Equal(expected, label.Runs.Select(r => (r.Text, r.FontSize)).ToArray());
        Assert.Equal(string.Concat(expected.Select(r => r.Item1)), label.PlainText);
    }

    [Fact]
    public void ALabelsRunsFollowChangesOfTextSizeAndRichText()
    {
        var label = new Label { FontSize = 30f, Text = "1<size=10>K" };
        // Reading the runs between changes matters: a result kept from an earlier read would fail
        // the checks that follow.
        Assert.Equal(2, label.Runs.Length);

        label.RichText = false;
        Assert.Single(label.Runs);
        label.FontSize = 40f;
        Assert.Equal(40f, label.Runs[0].FontSize);
    }

    [Fact]
    public void AGridPlacesActiveChildrenInRowsFromTheUpperLeft()
    {
        using var host = new HeadlessHost();
        var grid = Tree.Box("grid", Vector2.Zero, new Vector2(400f, 400f));
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 3;
        layout.CellSize = new Vector2(100f, 50f);
        layout.Spacing = new Vector2(10f, 20f);
        layout.PaddingLeft = 5f;
        layout.PaddingTop = 7f;
        var cells = Enumerable.Range(0, 6).Select(i => Tree.Box($"cell{i}", Vector2.Zero, Vector2.Zero, grid)).ToArray();
        cells[1].SetActive(false);
        grid.SetParent(host.Root);

        host.Step();

        // The inactive cell takes no slot, so `cells[2]` is second in the row at x = 5 + 100 + 10
        // = 115. The top row's lower edge is 400 - 7 - 50 = 343, and the next is 50 + 20 lower at
        // 273.
        Near(new Vector2(5f, 343f), cells[0].WorldPosition);
        Near(new Vector2(115f, 343f), cells[2].WorldPosition);
        Near(new Vector2(225f, 343f), cells[3].WorldPosition);
        Near(new Vector2(5f, 273f), cells[4].WorldPosition);
        Assert.Equal(new Vector2(100f, 50f), cells[5].Size);
        // Top padding, two rows and the gap between them: 7 + 50 + 20 + 50 = 127.
        Assert.Equal(127f, layout.ContentHeight);

        layout.CenterRows = true;
        layout.Apply();
        // Each row is centred by its own width, without the left padding: three cells take 320,
        // leaving (400 - 320) / 2 = 40; the last two take 210, leaving 95.
        Near(new Vector2(40f, 343f), cells[0].WorldPosition);
        Near(new Vector2(95f, 273f), cells[4].WorldPosition);
    }
}
