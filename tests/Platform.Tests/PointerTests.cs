/*
 * Sends simulated presses, moves and releases through a headless host and checks which element
 * receives them. Boxes are placed by their lower left corner, and later siblings lie on top of
 * earlier ones. A pointer position picks the topmost graphic that catches it, and the event then
 * goes to that element or to a handler above it in the tree. Tests use Tap, Press, Move and
 * Release for raw positions, and Click to aim at an element by name.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

public class PointerTests
{
    /// <summary>
    /// The middle of a box of the size below placed at the origin.
    /// </summary>
    private static readonly Vector2 Centre = new(100f, 100f);
    private static readonly Vector2 Size = new(200f, 200f);

    /// <summary>
    /// A null pair means no group on the overlay. A disabled button or group still swallows the
    /// click, giving 0 and 0, while a group that does not block lets it through to the button
    /// below, giving 0 and 1, even though the top button is itself enabled.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, 1, 0)]
    [InlineData(false, null, null, 0, 0)]
    [InlineData(true, true, true, 1, 0)]
    [InlineData(true, false, true, 0, 0)]
    [InlineData(true, true, false, 0, 1)]
    [InlineData(true, false, false, 0, 1)]
    public void AReleaseClicksTheTopMostButtonHonouringGroupsAndInteractable(bool topInteractable, bool? groupInteractable, bool? groupBlocks, int topClicks, int underClicks)
    {
        using var host = new HeadlessHost();
        var under = Tree.ButtonBox("under", Vector2.Zero, Size, host.Root);
        var overlay = Tree.Box("overlay", Vector2.Zero, Size, host.Root);
        if (groupInteractable is bool interactable && groupBlocks is bool blocks)
        {
            var group = overlay.AddComponent<GroupOpacity>();
            group.Interactable = interactable;
            group.BlocksPointer = blocks;
        }

        var top = Tree.ButtonBox("top", Vector2.Zero, Size, overlay);
        top.Interactable = topInteractable;
        var clicks = (top: 0, under: 0);
        top.OnClick.AddListener(() => clicks.top++);
        under.OnClick.AddListener(() => clicks.under++);

        host.Tap(Centre);

        Assert.Equal((topClicks, underClicks), clicks);
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameButton()
    {
        using var host = new HeadlessHost();
        var a = Tree.ButtonBox("a", Vector2.Zero, Size, host.Root);
        Tree.ButtonBox("b", new Vector2(300f, 0f), Size, host.Root);
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);

        // Tries both mismatches: pressed on a and released on b, then pressed on b and released on
        // a. The second box spans x 300 to 500, so (400, 100) is its middle.
        host.Press(Centre);
        Assert.True(a.IsPressed);
        host.Move(new Vector2(400f, 100f));
        host.Release(new Vector2(400f, 100f));
        host.Press(new Vector2(400f, 100f));
        host.Release(Centre);

        Assert.False(a.IsPressed);
        Assert.Equal(0, clicks);
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ALabelOnAButtonDoesNotCatchThePointerButAnImageOnTopDoes()
    {
        using var host = new HeadlessHost();
        var button = Tree.ButtonBox("button", Vector2.Zero, Size, host.Root);
        var caption = Tree.Box("caption", Vector2.Zero, Size, button.Element);
        caption.AddComponent<Label>().Text = "OK";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Aimed at the caption, yet the button behind it gets the click because a label lets the
        // pointer through.
        host.Click("caption");
        Assert.Equal(1, clicks);

        Tree.Box("cover", Vector2.Zero, Size, host.Root).AddComponent<Image>();
        // Click refuses a target that is covered and names what covers it. Tap makes no such
        // check, so the raw tap below goes to the cover and the count stays at 1.
        var error = Assert.Throws<InvalidOperationException>(() => host.Click("button"));
        Assert.Contains("'cover' is on top", error.Message, StringComparison.Ordinal);
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressAndReleaseReachTheNearestHandlersAndTheReleaseGoesWhereThePressWent()
    {
        using var host = new HeadlessHost();
        // The pad has the handler but no image, so a point on it is caught just where "face" lies,
        // from 50 to 150 in both directions.
        var pad = Tree.Box("pad", Vector2.Zero, Size, host.Root);
        var handler = pad.AddComponent<PadHandler>();
        Tree.Box("face", new Vector2(50f, 50f), new Vector2(100f, 100f), pad).AddComponent<Image>();
        Tree.Box("elsewhere", new Vector2(500f, 0f), Size, host.Root).AddComponent<Image>();

        // The press hits "face" and climbs to the pad's handler. The release happens over
        // "elsewhere", but still goes to the pad because that is where the press went.
        host.Press(Centre);
        host.Release(new Vector2(600f, 100f));
        // (10, 10) is inside the pad but outside "face", so nothing catches the press, and the
        // release over "face" that follows has no press to belong to. Neither is logged.
        host.Press(new Vector2(10f, 10f));
        host.Release(Centre);

        Assert.Equal(["down (100, 100)", "up (600, 100)"], handler.Log);
    }

    [Fact]
    public void TheButtonUnderTheMouseIsHovered()
    {
        using var host = new HeadlessHost();
        var a = Tree.ButtonBox("a", Vector2.Zero, Size, host.Root);
        var b = Tree.ButtonBox("b", new Vector2(300f, 0f), Size, host.Root);

        host.Move(Centre);
        Assert.Equal((true, false), (a.IsHovered, b.IsHovered));
        host.Move(new Vector2(400f, 100f));
        Assert.Equal((false, true), (a.IsHovered, b.IsHovered));
        // No button lies here, so the hover must end without another button taking it over.
        host.Move(new Vector2(800f, 800f));
        Assert.Equal((false, false), (a.IsHovered, b.IsHovered));
    }

    [Fact]
    public void AToggleFlipsOnClickAndReportsItsValue()
    {
        using var host = new HeadlessHost();
        var box = Tree.Box("toggle", Vector2.Zero, Size);
        box.AddComponent<Image>();
        var check = box.AddChild("check");
        var toggle = box.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        box.SetParent(host.Root);

        // The toggle starts on, so the first click reports false and the second true. The silent
        // change after them adds no value but still hides the check mark.
        host.Click("toggle");
        host.Click("toggle");
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([false, true], values);
        Assert.False(check.ActiveSelf);
    }

    private sealed class PadHandler : Component, IPointerDownHandler, IPointerUpHandler
    {
        public new List<string> Log { get; } = [];

        /// <summary>
        /// Coordinates are rounded to whole numbers, so the text has no decimal separator that
        /// could vary with the culture.
        /// </summary>
        public void OnPointerDown(Vector2 canvasPosition) => Log.Add($"down ({canvasPosition.X:0}, {canvasPosition.Y:0})");

        public void OnPointerUp(Vector2 canvasPosition) => Log.Add($"up ({canvasPosition.X:0}, {canvasPosition.Y:0})");
    }
}
