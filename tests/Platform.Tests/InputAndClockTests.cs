/*
 * Checks how input, application state and time reach components, frame by frame, on a headless
 * host. Input set between steps is gathered and shown to components during the next Step, after
 * which the one-frame flags are cleared. Pause and focus notices go straight to the hooks without
 * a step. Watcher turns what it sees into strings in a list handed in by the test, so one
 * comparison covers both content and order.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests;

public class InputAndClockTests
{
    [Fact]
    public void APressAndReleaseBetweenTwoFramesBothCountInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var e = new Element("watcher");
        e.AddComponent(new Watcher(seen));
        e.SetParent(host.Root);
        var input = host.World.Input;

        // Both changes happen before any step. The pressed and released flags must each survive
        // until the frame, while PointerDown shows the final state, which is up. The second step
        // proves that the flags last one frame.
        input.SetPointer(new Vector2(10f, 20f), true);
        input.SetPointer(new Vector2(10f, 20f), false);
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.Escape, false);
        host.Step();
        host.Step();

        Assert.Equal(["pressed released down=False escape=True", "pressed=False released=False escape=False"], seen);
    }

    [Fact]
    public void AHeldKeyIsDownEveryFrameButPressedOnlyInTheFirst()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        var pressed = new List<bool>();

        input.SetKey(Key.F11, true);
        for (var i = 0; i < 3; i++)
        {
            // Read before the step, because the pressed flag is set by SetKey and gone once the
            // frame has ended.
            pressed.Add(input.WasKeyPressed(Key.F11));
            Assert.True(input.IsKeyDown(Key.F11));
            host.Step();
            // Reports the key as down again while it is already down, as a repeating key would.
            // This must not count as a new press, hence true, false, false.
            input.SetKey(Key.F11, true);
        }

        Assert.Equal([true, false, false], pressed);
    }

    [Fact]
    public void PauseAndFocusReachLiveComponentsOncePerChange()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var live = new Element("live");
        live.AddComponent(new Watcher(seen));
        live.SetParent(host.Root);
        var hidden = new Element("hidden");
        hidden.AddComponent(new Watcher(seen));
        hidden.SetParent(host.Root);
        // Both watchers write to the same list, so a notice that reached the hidden one would show
        // up as an extra entry.
        hidden.SetActive(false);

        // Six notices give four entries: the second focus and the second pause repeat the current
        // state and are dropped.
        host.World.NotifyFocus(true);
        host.World.NotifyFocus(true);
        host.World.NotifyPause(true);
        host.World.NotifyPause(true);
        host.World.NotifyFocus(false);
        host.World.NotifyPause(false);

        // the launch focus is announced once; repeats of the same state are not
        Assert.Equal(["focus True", "pause True", "focus False", "pause False"], seen);
        Assert.False(host.World.Clock.HasFocus);
        Assert.False(host.World.Clock.IsPaused);
    }

    [Fact]
    public void TheClockAdvancesByEachFramesDuration()
    {
        using var host = new HeadlessHost();
        // Halves and quarters are exact in binary, so the sum 0.75 can be compared without a
        // tolerance.
        host.Step(0.5f);
        host.Step(0.25f);

        Assert.Equal(0.75, host.World.Clock.Time);
        Assert.Equal(0.25f, host.World.Clock.DeltaTime);
        Assert.Equal(2, host.World.Clock.FrameCount);
    }

    private sealed class Watcher(List<string> seen) : Component
    {
        /// <summary>
        /// The text has two shapes. In a frame with a press it starts with "pressed", adds "
        /// released" if the release came in the same frame, and includes the down state; otherwise
        /// it starts with "pressed=False" and leaves the down state out.
        /// </summary>
        protected internal override void Update()
        {
            var input = World.Input;
            seen.Add(input.PointerPressedThisFrame
                ? $"pressed{(input.PointerReleasedThisFrame ? " released" : string.Empty)} down={input.PointerDown} escape={input.WasKeyPressed(Key.Escape)}"
                : $"pressed=False released={input.PointerReleasedThisFrame} escape={input.WasKeyPressed(Key.Escape)}");
        }

        protected internal override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");

        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add($"focus {hasFocus}");
    }
}
