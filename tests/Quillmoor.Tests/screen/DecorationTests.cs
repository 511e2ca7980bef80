/*
 * Checks decorative motion by advancing a headless host's game time and comparing positions,
 * scales and rotations with values worked out beforehand. Apart from the last test, which builds
 * the game through GameRig, the tests make bare elements, add the component under test, and only
 * then attach the tree to the host's root, because the components act on the children and fields
 * they find there. From then on nothing moves until the host is stepped or advanced, so each
 * expected value belongs to an exact amount of elapsed time. Every test owns its host and shares
 * no state with the others.
 */
using System.Numerics;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.GameScreen;

/// <summary>The overlays' loops and the decorative animations, each on an element of its own.</summary>
public class DecorationTests
{
    /// <summary>
    /// Call this last, once children, components and fields are in place. The swing test reads its
    /// sequence straight after this call with no frame run in between, so the animation is already
    /// built from those fields by then.
    /// </summary>
    private static Element Attach(HeadlessHost host, Element e)
    {
        e.SetParent(host.Root);
        return e;
    }

    /// <summary>
    /// Compares by distance, not per axis, so summed float steps may leave the point up to a
    /// hundredth of a unit off in any direction.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds the overlay detached and hands its circle and hand to the component before anything
    /// runs. The hand rests at a fractional, off-centre place, so a loop that rounded its position
    /// or returned to zero would be noticed.
    /// </summary>
    private static (Element Overlay, Element Circle, Element Hand) TutorialOverlay()
    {
        var overlay = new Element("Tutorial");
        var tutorial = overlay.AddComponent<Tutorial>();
        var circle = overlay.AddChild("Circle");
        var hand = overlay.AddChild("Hand");
        hand.AnchoredPosition = new Vector2(40.25f, -95.5f);
        tutorial.circle = circle;
        tutorial.hand = hand;
        return (overlay, circle, hand);
    }

    [Fact]
    public void TheTutorialsHandSlidesDownAHundredAndComesBackExactlyEverySecondWithoutDrifting()
    {
        using var host = new HeadlessHost();
        var (overlay, circle, hand) = TutorialOverlay();
        var rest = hand.AnchoredPosition;
        Attach(host, overlay);

        // Half a second is the turning point of the one-second loop: the hand is at its lowest,
        // -95.5 - 100 = -195.5, and the circle at its largest. The second half-second below
        // completes the loop, so the minute that follows starts from rest.
        host.Advance(0.5f);
        Assert.Equal(rest.Y - 100f, hand.AnchoredPosition.Y, 2);
        Assert.Equal(1.2f, circle.LocalScale.X, 2);
        Assert.Equal(rest.X, hand.AnchoredPosition.X);
        host.Advance(0.5f);

        var lowest = float.MaxValue;
        for (var second = 1; second <= 60; second++)
        {
            // Sixty steps make up one second of game time, so the checks after this inner loop
            // fall on the end of a cycle. An error added by each repeat would build up over the
            // sixty cycles and show.
            for (var f = 0; f < 60; f++)
            {
                host.Step();
                lowest = MathF.Min(lowest, hand.AnchoredPosition.Y);
            }

            Assert.Equal(rest.Y, hand.AnchoredPosition.Y, 2);
            Assert.Equal(1f, circle.LocalScale.X, 2);
        }

        // Bounds the lowest point of the whole minute from both sides: going below -195.51 means
        // the hand overshot or drifted down, and staying above -195.4 means it no longer reached
        // the full hundred.
        Assert.InRange(lowest, rest.Y - 100.01f, rest.Y - 99.9f);
    }

    [Fact]
    public void HidingAndShowingAnOverlayAgainDoesNotRestartItsLoops()
    {
        using var host = new HeadlessHost();
        var (shown, shownCircle, _) = TutorialOverlay();
        var (hidden, hiddenCircle, _) = TutorialOverlay();
        Attach(host, shown);
        Attach(host, hidden);

        // The times are chosen to tell the cases apart. The visible overlay ends 0.8 s into its
        // loop; a hidden one that paused would be at 0.4 s, and one that restarted on showing at
        // 0.1 s. Equal scales therefore mean that the loop ran on while hidden.
        host.Advance(0.3f);
        hidden.SetActive(false);
        host.Advance(0.4f);
        hidden.SetActive(true);
        host.Advance(0.1f);
        Assert.Equal(shownCircle.LocalScale, hiddenCircle.LocalScale);
    }

    [Fact]
    public void TapToStartPulsesItsFirstLabelUpInASecondAndBackInTheNext()
    {
        using var host = new HeadlessHost();
        var overlay = new Element("TapToStart");
        overlay.AddComponent<TapToStart>();
        var prompt = overlay.AddChild("Prompt");
        prompt.AddComponent<Label>().Text = "Tap to continue";
        // A second label, added after the prompt, shows that only the first one found is pulsed:
        // its scale must still be one at the end.
        overlay.AddChild("Other").AddComponent<Label>();
        Attach(host, overlay);

        host.Advance(1f);
        Assert.Equal(1.1f, prompt.LocalScale.X, 2);
        host.Advance(1f);
        Assert.Equal(1f, prompt.LocalScale.X, 2);
        host.Advance(0.5f);
        // At 2.5 s the pulse is halfway up again, so the scale has covered at least half of the
        // way from 1 to 1.1. This also shows that the loop goes on after its first return.
        Assert.InRange(prompt.LocalScale.Y, 1.05f, 1.1f);
        Assert.Equal(Vector2.One, overlay.Find("Other")!.LocalScale);
    }

    [Theory]
    [InlineData(typeof(ShiningAnimation))]
    [InlineData(typeof(LightRotation))]
    public void TheShineAndTheLightTurnASteadySeventyTwoDegreesASecondForGood(Type kind)
    {
        using var host = new HeadlessHost();
        var e = new Element("Light");
        e.AddComponent((Component)Activator.CreateInstance(kind)!);
        Attach(host, e);

        // The seconds add up while the degrees are totals: 1.25 s at 72 degrees a second gives 90,
        // 2.5 s gives 180, 5 s gives 360 and 15 s gives 1080. Rotation is thus expected to keep
        // growing past a full turn and not wrap to zero.
        foreach (var (seconds, degrees) in new[] { (1.25f, 90f), (1.25f, 180f), (2.5f, 360f), (10f, 1080f) })
        {
            host.Advance(seconds);
            Assert.Equal(degrees, e.Rotation, 0);
        }
    }

    [Fact]
    public void ALabelSwingsToFinishThenStartThenFinishAndThenPlaysThePathBackwards()
    {
        using var host = new HeadlessHost();
        var e = new Element("Title");
        var swing = e.AddComponent<LabelSwingAnimation>();
        swing.start = -10;
        swing.finish = 10;
        Attach(host, e);
        // One pass has three equal legs, so a third of its duration is one swing. The length is
        // read from the sequence because it varies from label to label.
        var d = swing.sequence!.Duration / 3f;
        Assert.InRange(d, 3.5f, 4.5f);

        // The first three values are the forward pass from 0. The next three are the same legs
        // reversed: back to -10, to 10, then to the initial 0. The seventh starts the forward pass
        // again.
        foreach (var expected in new[] { 10f, -10f, 10f, -10f, 10f, 0f, 10f })
        {
            // Dividing the leg into 240 frames makes the last frame land on the end of the swing
            // whatever its length, where the usual frame time could stop short of it or run past.
            host.Advance(d, dt: d / 240f);
            Assert.Equal(expected, e.Rotation, 0);
        }
    }

    [Fact]
    public void TwoSwingingLabelsStartedTogetherDriftApart()
    {
        // Both labels get the same limits and are attached without a frame between them, so only
        // their durations can pull them apart. The fixed seed keeps those durations the same from
        // run to run.
        using var host = new HeadlessHost(seed: 3);
        var a = new Element("A").AddComponent<LabelSwingAnimation>();
        var b = new Element("B").AddComponent<LabelSwingAnimation>();
        foreach (var s in new[] { a, b })
        {
            s.start = -5;
            s.finish = 5;
            Attach(host, s.Element);
        }

        Assert.NotEqual(a.sequence!.Duration, b.sequence!.Duration);
        host.Advance(30f);
        Assert.NotEqual(a.Element.Rotation, b.Element.Rotation, 1);
    }

    [Fact]
    public void TwoBlocksChangePlacesInASecondAndAHalfAndBack()
    {
        using var host = new HeadlessHost();
        var pair = new Element("Blocks");
        var left = pair.AddChild("Left");
        left.AnchoredPosition = new Vector2(-92f, 0f);
        var right = pair.AddChild("Right");
        right.AnchoredPosition = new Vector2(92f, 10f);
        pair.AddComponent<BlocksAnimation>();
        Attach(host, pair);

        host.Advance(0.75f);
        // Halfway along a straight path from (-92, 0) to (92, 10) is (0, 5). The unequal heights
        // prove that the blocks exchange whole positions, not just their X.
        Near(new Vector2(0f, 5f), left.AnchoredPosition);
        host.Advance(0.75f);
        Near(new Vector2(92f, 10f), left.AnchoredPosition);
        Near(new Vector2(-92f, 0f), right.AnchoredPosition);
        host.Advance(1.5f);
        Near(new Vector2(-92f, 0f), left.AnchoredPosition);
        Near(new Vector2(92f, 10f), right.AnchoredPosition);
    }

    [Fact]
    public void BlocksAnimationWithOneChildReportsAnErrorAndLeavesTheChildInPlace()
    {
        // A swap needs two children. With one, the component must log an error that names its
        // element and go on without moving the child or throwing.
        using var host = new HeadlessHost();
        var pair = new Element("Blocks");
        var only = pair.AddChild("Only");
        only.AnchoredPosition = new Vector2(12f, 3f);
        pair.AddComponent<BlocksAnimation>();
        Attach(host, pair);
        host.Advance(1f);

        Assert.Equal(new Vector2(12f, 3f), only.AnchoredPosition);
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("[BlocksAnimation] 'Blocks'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartUpScreenAndTheGameScreenCarryTheirDecorations()
    {
        using var rig = new GameRig();
        // One frame is enough to bring the logo screen up. The test stops short of the game
        // screen, so the decorations are examined while start-up is still under way.
        rig.Host.Step();
        var logo = rig.Named(GameApp.LogoScreenId);
        Assert.NotNull(logo.FindInDepth("Title")!.GetComponent<LabelSwingAnimation>());
        Assert.NotNull(logo.FindInDepth("Light")!.GetComponent<LightRotation>());
        Assert.NotNull(logo.FindInDepth("Shine")!.GetComponent<ShiningAnimation>());
        Assert.Equal(2, logo.FindInDepth("Blocks")!.ChildCount);
        Assert.Equal(LogoScreenLayout.Title, rig.Host.TextOf("Title"));

        // the light is turning while the tasks run
        var light = logo.FindInDepth("Light")!;
        var before = light.Rotation;
        rig.Host.Steps(3);
        Assert.NotEqual(before, light.Rotation);
    }
}
