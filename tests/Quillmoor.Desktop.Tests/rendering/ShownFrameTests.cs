/*
 * Checks which part of the window has to be redrawn after a change to a small scene of two boxes
 * and a label. The constructor builds the scene and takes a first frame, so a test starts with a
 * picture already remembered. A case then changes the scene, and Take collects the drawing
 * commands and asks the shared ShownFrame for the box that differs. Since that object remembers
 * the frame before, the number and order of Take calls matter.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.UI;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

/// <summary>
/// The part of the window a frame must draw again: where graphics changed, came, went or changed
/// places in the drawing order, and nothing when the frame looks as the last one did.
/// </summary>
public sealed class ShownFrameTests : IDisposable
{
    // the canvas in pixels of a 540 × 960 window, y down
    private static readonly Matrix3x2 ToPixels = new(0.5f, 0f, 0f, -0.5f, 0f, 960f);

    private readonly HeadlessHost host = new();
    private readonly RenderList list = new();
    private readonly ShownFrame shown = new(RectangleOnWindow);
    private readonly Image left;
    private readonly Image right;
    private readonly Label title;

    public ShownFrameTests()
    {
        left = Box("left", new Vector2(100f, 100f), new Vector2(200f, 200f));
        right = Box("right", new Vector2(700f, 100f), new Vector2(200f, 200f));
        var text = new Element("title") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(100f, 1500f), SizeDelta = new Vector2(800f, 100f) };
        title = text.AddComponent<Label>();
        title.Text = "Score";
        text.SetParent(host.World.Canvas.Root);
        // Uses up the first frame, which counts as wholly new; without this the cases below would
        // get PixelBox.Everything. xUnit makes a new instance for each case, so no change leaks
        // into the next one.
        Take();
    }

    /// <summary>
    /// The table is static and so has no scene of its own: each action is handed the test instance
    /// to change. A move covers both the old and the new place: the left box goes from 810..910 to
    /// 710..860 px down the window, giving 710..910.
    /// </summary>
    public static TheoryData<string, Action<ShownFrameTests>, float[]> Changes => new()
    {
        // what changes, and the part of the window drawn again (the left box is at 50..150 × 810..910 px)
        { "nothing", _ => { }, [] },
        { "a colour", t => t.left.Color = new Color(1f, 0f, 0f), [50f, 810f, 150f, 910f] },
        { "a label's text", t => t.title.Text = "Best", [50f, 160f, 450f, 210f] },
        { "a fill", t => t.right.FillAmount = 0.5f, [350f, 810f, 450f, 910f] },
        { "a move", t => t.left.Element.AnchoredPosition = new Vector2(100f, 300f), [50f, 710f, 150f, 910f] },
        { "one gone", t => t.right.Element.SetActive(false), [350f, 810f, 450f, 910f] },
        { "one new", t => Box(t.host, "new", new Vector2(500f, 900f), new Vector2(100f, 100f)), [250f, 460f, 300f, 510f] },
        { "the drawing order", t => t.right.Element.SetAsFirstSibling(), [350f, 810f, 450f, 910f] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyWhatChangedIsDrawnAgain(string change, Action<ShownFrameTests> make, float[] box)
    {
        // An empty array in the table stands for no redraw at all.
        var again = box.Length == 0 ? PixelBox.Empty : new PixelBox(box[0], box[1], box[2], box[3]);
        make(this);
        Assert.True(again == Take(), change);

        // and the frame after it looks the same
        Assert.True(Take().IsEmpty, change);
    }

    [Fact]
    public void TheFirstFrameAndAWindowOfAnotherSizeAreDrawnWhole()
    {
        Assert.Equal(PixelBox.Everything, new ShownFrame(RectangleOnWindow).Take(list, ToPixels));
        // The commands are the same as in the constructor's frame; only the matrix differs, and
        // that alone must bring a whole redraw.
        Assert.Equal(PixelBox.Everything, shown.Take(list, Matrix3x2.CreateScale(2f) * ToPixels));

        shown.Forget();
        Assert.Equal(PixelBox.Everything, shown.Take(list, ToPixels));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives ShownFrame the window box of a command. The command's own transform comes first, then
    /// the one to pixels. The y flip swaps the corners, hence Min and Max: the left box's corners
    /// land at (50, 910) and (150, 810).
    /// </summary>
    private static PixelBox RectangleOnWindow(DrawCommand command, Matrix3x2 toPixels)
    {
        var m = command.Transform * toPixels;
        var a = Vector2.Transform(command.Min, m);
        var b = Vector2.Transform(command.Min + command.Size, m);
        return new PixelBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Static, so that the table's "one new" case can call it with the host of the instance it is
    /// given.
    /// </summary>
    private static Image Box(HeadlessHost host, string name, Vector2 at, Vector2 size)
    {
        var e = new Element(name) { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = at, SizeDelta = size };
        var image = e.AddComponent<Image>();
        image.FillMethod = FillMethod.Horizontal;
        e.SetParent(host.World.Canvas.Root);
        return image;
    }

    private Image Box(string name, Vector2 at, Vector2 size) => Box(host, name, at, size);

    private PixelBox Take()
    {
        // The list has to be collected before it is compared, or a change just made to the scene
        // would not be in it.
        host.World.CollectDrawing(list);
        return shown.Take(list, ToPixels);
    }
}
