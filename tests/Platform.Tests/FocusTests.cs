/*
 * Runs a real FocusGroup inside a headless host and checks which button has focus and which
 * buttons get clicked as keys arrive. The constructor builds a four-button panel, attaches it to
 * the host and steps one frame, so a test starts with focus already on "ok". Press feeds one key
 * through one frame. The click listeners set up by Add write button names into the shared clicks
 * list, which the assertions read in order. KeyProbe looks from a later component at what is left
 * of the input.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

/// <summary>The keyboard's ring over a panel of buttons, and the keys that press them.</summary>
public sealed class FocusTests : IDisposable
{
    private static readonly Vector2 Side = new(100f, 60f);

    private readonly HeadlessHost host = new();
    private readonly Element panel;
    private readonly Dictionary<string, Button> buttons = [];
    private readonly List<string> clicks = [];
    private readonly FocusGroup focus;

    // a panel laid out as:   close (top right)
    //                        left   right
    //                        ok (bottom)
    public FocusTests()
    {
        // The panel is built detached and goes under the host's root last, so the group's main and
        // cancel buttons are set before its hooks run. The step after that lets the first update
        // happen.
        panel = Tree.Box("Panel", Vector2.Zero, new Vector2(1080f, 1920f));
        panel.AddComponent<Image>();
        // Positions are the lower left corner and y grows upward. The buttons are added out of
        // reading order on purpose of the check: by position the order is close, left, right, ok,
        // which differs from the order of these calls.
        Add("ok", new Vector2(500f, 200f));
        Add("right", new Vector2(700f, 800f));
        Add("close", new Vector2(900f, 1600f));
        Add("left", new Vector2(300f, 810f));
        focus = panel.AddComponent<FocusGroup>();
        focus.Main = buttons["ok"];
        focus.AddCancel(buttons["close"]);
        panel.SetParent(host.Root);
        host.Step();
    }

    /// <summary>
    /// The ring order is close, left, right, ok, and it wraps. Tab, Right and Down step forward,
    /// Left and Up step back. From "ok", one Tab wraps to "close", one Left gives "right", and four
    /// forward steps come back to "ok".
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "close")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "left")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "right")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Right, Key.Right }, "ok")]
    [InlineData(new[] { Key.Left }, "right")]
    [InlineData(new[] { Key.Up, Key.Up }, "left")]
    [InlineData(new[] { Key.Tab, Key.Left }, "ok")]
    public void TabAndTheArrowsGoRoundInReadingOrderFromTheMainButton(Key[] keys, string focused)
    {
        Assert.Equal(buttons["ok"], focus.Focused);
        foreach (var key in keys)
        {
            Press(key);
        }

        Assert.Equal(buttons[focused], focus.Focused);
        // Moving the focus must not press anything on the way.
        Assert.Empty(clicks);
    }

    [Fact]
    public void ShiftTabGoesBack()
    {
        // Shift goes down before Press and is not released by it, so it is held in the frame that
        // reads Tab. One step back from "ok" is "right".
        host.World.Input.SetKey(Key.Shift, true);
        Press(Key.Tab);
        Assert.Equal(buttons["right"], focus.Focused);
    }

    [Theory]
    [InlineData(Key.Enter, "ok")]
    [InlineData(Key.Space, "ok")]
    [InlineData(Key.Escape, "close")]
    public void EnterPressesTheButtonInTheRingAndEscapeTheCancelButton(Key key, string clicked)
    {
        Press(key);

        Assert.Equal([clicked], clicks);
        Assert.False(host.World.Input.WasKeyPressed(key), "the key stayed for whoever looks next");
    }

    [Fact]
    public void EnterAndSpaceTogetherPressOnceAndAreBothUsedUp()
    {
        var input = host.World.Input;
        // Both keys are set directly instead of through Press, so that they land in the same
        // frame.
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Space, true);
        // The probe joins the root after the panel, so in the coming step it looks at the keys
        // once the focus group has had its turn.
        var probe = Tree.Box("Probe", Vector2.Zero, Vector2.Zero, host.Root).AddComponent<KeyProbe>();
        host.Step();

        Assert.Equal(["ok"], clicks);
        Assert.False(probe.SawEnterOrSpace, "a key went on to what updates after the panel");
    }

    [Fact]
    public void TheRingSitsOnTheFocusedButtonAndFollowsIt()
    {
        Assert.Equal(buttons["ok"].Element, Ring().Parent);
        Press(Key.Tab);
        // The ring is looked up again after the key because it changes parent: it is a child of
        // whichever button has focus.
        Assert.Equal(buttons["close"].Element, Ring().Parent);
        Assert.True(Ring().ActiveSelf);

        // drawn around the button, and never in the way of the pointer
        var image = Ring().GetComponent<Image>()!;
        Assert.False(image.RaycastTarget);
        Assert.True(image.OutlineWidth > 0f);
        Assert.True(Ring().Size.X > Side.X && Ring().Size.Y > Side.Y);
    }

    [Fact]
    public void AButtonThatCannotBePressedIsSkippedAndTheRingLeavesIt()
    {
        buttons["close"].Interactable = false;
        // "close" would be next after "ok", but it is not interactable, so a single Tab lands on
        // "left".
        Press(Key.Tab);
        Assert.Equal(buttons["left"], focus.Focused);

        // Hiding the focused button sends focus back to the main button "ok", not on to "right",
        // which is next in order.
        buttons["left"].Element.SetActive(false);
        host.Step();
        Assert.Equal(buttons["ok"], focus.Focused);

        // Escape is bound to "close", which is still not interactable, so the key clicks nothing.
        Press(Key.Escape);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ShowingThePanelAgainPutsTheRingBackOnTheMainButton()
    {
        // Focus is moved off "ok" first; otherwise the final check would hold even if showing the
        // panel reset nothing.
        Press(Key.Tab);
        panel.SetActive(false);
        host.Step();
        panel.SetActive(true);
        host.Step();

        Assert.Equal(buttons["ok"], focus.Focused);
    }

    [Fact]
    public void NoKeyActsWhileSomethingCoversThePanel()
    {
        // The cover is a later sibling of the panel and has the same size, so it lies over all the
        // buttons, including "ok" for Enter and "close" for Escape.
        var cover = Tree.Box("Cover", Vector2.Zero, new Vector2(1080f, 1920f), host.Root);
        cover.AddComponent<Image>();
        host.Step();

        Press(Key.Enter);
        Press(Key.Escape);

        Assert.Empty(clicks);
    }

    [Fact]
    public void AShortcutClicksItsButtonOnlyWhenAClickWouldReachIt()
    {
        var shortcut = buttons["left"].Element.AddComponent<KeyShortcut>();
        shortcut.Key = Key.S;
        Press(Key.S);
        Assert.Equal(["left"], clicks);

        // The cover spans x 250 to 450 and y 780 to 900, which encloses "left" at 300 to 400 by
        // 810 to 870.
        var cover = Tree.Box("Cover", new Vector2(250f, 780f), new Vector2(200f, 120f), host.Root);
        cover.AddComponent<Image>();
        Press(Key.S);
        // The button is disabled before the cover goes, so the second S is stopped by the cover
        // and the third by the button's own state. The list keeps its single entry from the first
        // S.
        buttons["left"].Interactable = false;
        cover.Destroy();
        Press(Key.S);

        Assert.Equal(["left"], clicks);
    }

    [Theory]
    [InlineData(new[] { Key.Enter }, Sdk.Consent.ConsentStatus.NON_PERSONALIZED)]
    [InlineData(new[] { Key.Up, Key.Enter }, Sdk.Consent.ConsentStatus.PERSONALIZED)]
    public void TheConsentFormIsAnsweredWithKeysStartingFromTheAnswerThatSharesLeast(Key[] keys, Sdk.Consent.ConsentStatus expected)
    {
        // The fixture's own panel is hidden so that its focus group does not compete with the form
        // for the keys.
        panel.SetActive(false);
        var answers = new List<Sdk.Consent.ConsentStatus>();
        Sdk.Consent.ConsentPanel.Show(host.Root, answers.Add);
        host.Step();
        foreach (var key in keys)
        {
            Press(key);
        }

        Assert.Equal([expected], answers);
    }

    /// <summary>
    /// Searches the panel's whole subtree, since the ring hangs under a button and not directly
    /// under the panel. A missing ring throws here instead of giving a null to the caller.
    /// </summary>
    private Element Ring() => panel.FindInDepth(FocusGroup.RingName) ?? throw new InvalidOperationException("no ring");

    private void Add(string name, Vector2 position)
    {
        var b = Tree.ButtonBox(name, position, Side, panel);
        b.OnClick.AddListener(() => clicks.Add(name));
        buttons[name] = b;
    }

    /// <summary>
    /// The key is down for exactly one step. The release is recorded after that step, so pressing
    /// the same key again, as in Tab, Tab, counts as a new press in the next frame.
    /// </summary>
    private void Press(Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Step();
        host.World.Input.SetKey(key, false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Updates after the panel and notes whether it still saw the keys.</summary>
    private sealed class KeyProbe : Component
    {
        public bool SawEnterOrSpace { get; private set; }

        /// <summary>
        /// The |= keeps a sighting from any frame, so a later frame without the keys cannot erase
        /// it.
        /// </summary>
        protected internal override void Update() => SawEnterOrSpace |= World.Input.WasKeyPressed(Key.Enter) || World.Input.WasKeyPressed(Key.Space);
    }
}
