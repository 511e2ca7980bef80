/*
 * Checks the Utilities helpers that work on elements, canvases, textures and images. Tests that
 * involve a canvas or the screen open a HeadlessHost and hang their elements under its Root; the
 * layer, texture and alpha tests do without one. Most assertions read the state left on the
 * objects after the call. DestroyRecorder reports the order of destruction through a list it
 * shares with its test.
 */
using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Util;

public class UtilitiesUiTests
{
    [Fact]
    public void SwitchToRectTransformGivesThePivotOfOneElementInTheOthersFrame()
    {
        // Both elements share a parent and an anchor, so their offset is simply (300, 500) - (100,
        // 100) = (200, 400).
        using var host = new HeadlessHost();
        var from = host.Root.AddChild("from");
        from.Anchor = Vector2.Zero;
        from.AnchoredPosition = new(300, 500);
        var to = host.Root.AddChild("to");
        to.Anchor = Vector2.Zero;
        to.Size = new(200, 200);
        to.Pivot = new(0, 0);
        to.AnchoredPosition = new(100, 100);
        to.LocalScale = new(2, 2);
        to.Rotation = 90;

        var local = Utilities.SwitchToRectTransform(from, to);

        // 200 right and 400 up of to's pivot, turned back by 90 degrees and halved
        Assert.Equal(200f, local.X, 3);
        // Turning (200, 400) back by 90 degrees gives (400, -200), and dividing by the scale of 2
        // gives (200, -100).
        Assert.Equal(-100f, local.Y, 3);
        // A child of to placed at the result must land on from in world space, which checks the
        // platform's own transform against the numbers worked out by hand.
        var follower = to.AddChild("follower");
        follower.LocalPosition = local;
        Assert.Equal(from.WorldPosition.X, follower.WorldPosition.X, 3);
        Assert.Equal(from.WorldPosition.Y, follower.WorldPosition.Y, 3);
    }

    /// <summary>
    /// A scale of zero cannot be undone, and dividing by it would give infinity or NaN, so the
    /// agreed answer is the zero vector.
    /// </summary>
    [Fact]
    public void SwitchToRectTransformIntoAnElementScaledToNothingIsZero()
    {
        using var host = new HeadlessHost();
        var from = host.Root.AddChild("from");
        var to = host.Root.AddChild("to");
        to.LocalScale = Vector2.Zero;

        Assert.Equal(Vector2.Zero, Utilities.SwitchToRectTransform(from, to));
    }

    /// <summary>
    /// The canvas is found from two levels down, and GetCanvasCamera returns that same canvas
    /// object. A tree that hangs under no canvas gives null, which callers must expect.
    /// </summary>
    [Fact]
    public void GetCanvasFindsTheCanvasAnElementHangsUnder()
    {
        using var host = new HeadlessHost();
        var deep = host.Root.AddChild("a").AddChild("b");

        Assert.Same(host.World.Canvas, Utilities.GetCanvas(deep));
        Assert.Same(host.World.Canvas, Utilities.GetCanvasCamera(deep));
        Assert.Null(Utilities.GetCanvas(new Element("loose").AddChild("child")));
    }

    /// <summary>
    /// The world is 1920 high and takes its width from the screen's shape: 1920 * 540 / 960 = 1080.
    /// The scales are screen units per world unit, 540 / 1080 and 960 / 1920.
    /// </summary>
    [Fact]
    public void TheWorldAndScreenScalesFollowTheCanvasAndTheScreen()
    {
        using var host = new HeadlessHost();
        host.World.Canvas.ScreenSize = new(540, 960);

        Assert.Equal(1920f, Utilities.WorldHeight);
        Assert.Equal(1080f, Utilities.WorldWidth, 3);
        Assert.Equal(0.5f, Utilities.XScale);
        Assert.Equal(0.5f, Utilities.YScale);
    }

    /// <summary>
    /// The layers are listed as root, child, grandchild. The third level shows that the flag
    /// reaches all descendants, not just direct children.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 7, 0, 0 })]
    [InlineData(true, new[] { 7, 7, 7 })]
    public void SetLayerSetsTheElementAndWhenAskedEverythingUnderIt(bool applyToChildren, int[] layers)
    {
        var root = new Element("root");
        var child = root.AddChild("child");
        var grandchild = child.AddChild("grandchild");

        Utilities.SetLayer(root, 7, applyToChildren);

        Assert.Equal(layers, new[] { root.Layer, child.Layer, grandchild.Layer });
    }

    /// <summary>
    /// Both checks come straight after the call, so the children must be detached and their
    /// OnDestroy run before it returns, with no frame in between.
    /// </summary>
    [Fact]
    public void DestroyAllChildrenDestroysThemFromTheLastToTheFirst()
    {
        using var host = new HeadlessHost();
        var parent = host.Root.AddChild("parent");
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            parent.AddChild(name).AddComponent(new DestroyRecorder(order));
        }

        Utilities.DestroyAllChildren(parent);

        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(["c", "b", "a"], order);
    }

    /// <summary>
    /// Pixels holds four bytes per pixel in the order red, green, blue, alpha, so 3 by 2 pixels
    /// make 24 bytes.
    /// </summary>
    [Fact]
    public void CreateTextureFillsEveryPixelWithTheColour()
    {
        var texture = Utilities.CreateTexture(3, 2, Color.FromBytes(10, 20, 30, 40));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Enumerable.Repeat(new byte[] { 10, 20, 30, 40 }, 6).SelectMany(p => p), texture.Pixels);
    }

    [Fact]
    public void SetAlphaKeepsTheColourAndReplacesItsAlpha()
    {
        var image = new Element("e").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        Utilities.SetAlpha(image, 0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    /// <summary>
    /// Adds its element's name to the caller's list when destroyed, so the list ends up in order of
    /// destruction.
    /// </summary>
    private sealed class DestroyRecorder(List<string> order) : Component
    {
        protected override void OnDestroy() => order.Add(Name);
    }
}
