/*
 * Pins how the screen manager switches screens, keeps its back stack and raises its two events.
 * Most tests build a ScreenFixture, which takes the first id as home, records events as text and
 * runs Init. They then compare the events, the current id, the stack and the visible screens,
 * meaning those with an alpha above zero. The animated cases replace a screen's transition and
 * advance the host's clock.
 */
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.Tweening;

namespace Quillmoor.Tests.UIKit;

public class ScreenManagerTests
{
    [Fact]
    public void InitShowsOnlyTheHomeScreenAndRaisesOnlyTheShowingEvent()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");

        Assert.Equal("logo", f.Manager.CurrentScreenId);
        Assert.Equal(["logo"], f.Visible);
        // The fixture adds its listeners before Init, so a switching event would have been
        // recorded here as well.
        Assert.Equal(["show logo"], f.Events);
        Assert.Empty(f.Manager.BackStack);
        // A hidden screen keeps its element active; only its opacity and pointer settings change,
        // as the checks on "main" show.
        Assert.All(f.Manager.screens, s => Assert.True(s.Element.ActiveSelf));
        var main = f["main"].CG;
        Assert.False(main.Interactable);
        Assert.False(main.BlocksPointer);
    }

    [Fact]
    public void SwitchingHidesTheOldScreenBeforeTheListenersAndShowsTheNewOneAfter()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        var seen = new List<string>();
        // Takes a snapshot in the middle of the switch, when "logo" is already invisible but still
        // the current id and "main" is not yet shown.
        f.Manager.OnSwitchingScreens.Add((_, _) => seen.Add($"current {f.Manager.CurrentScreenId}, visible [{string.Join(",", f.Visible)}]"));
        // Drops the "show logo" that Init raised, leaving only the events of the switch.
        f.Events.Clear();

        f.Manager.Show("main");

        Assert.Equal(["current logo, visible []"], seen);
        Assert.Equal(["switch logo->main", "show main"], f.Events);
        Assert.Equal(["main"], f.Visible);
        Assert.Equal(["logo"], f.Manager.BackStack);
    }

    [Fact]
    public void ShowingTheCurrentScreenByIdAloneDoesNothing()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        f.Manager.Show("main");
        f.Events.Clear();

        f.Manager.Show("main");

        Assert.Empty(f.Events);
        Assert.Equal(["logo"], f.Manager.BackStack);
    }

    [Fact]
    public void AFullShowOfTheCurrentScreenPushesItsOwnIdAndRaisesBothEvents()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        f.Events.Clear();

        // The overload with the back and immediate flags does not stop at the current screen, so
        // "logo" is switched with itself and its own id is pushed.
        f.Manager.Show("logo", false, false);

        Assert.Equal(["switch logo->logo", "show logo"], f.Events);
        Assert.Equal(["logo"], f.Manager.BackStack);
        Assert.Equal(["logo"], f.Visible);
    }

    [Fact]
    public void ShowingBackNeverPushesAndBackReturnsToTheTopOfTheStack()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main", "shop");
        f.Manager.Show("main");

        // With the back flag set, "main" is not pushed. The stack still holds only "logo", so Back
        // skips "main".
        f.Manager.Show("shop", true, false);
        Assert.Equal(["logo"], f.Manager.BackStack);

        f.Manager.Back();
        Assert.Equal("logo", f.Manager.CurrentScreenId);
        Assert.Empty(f.Manager.BackStack);
        Assert.Equal(["logo"], f.Visible);
    }

    [Fact]
    public void BackWithAnEmptyStackWarnsAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        f.Events.Clear();

        f.Manager.Back();

        Assert.True(host.LogLines.Contains("[ScreenController] There is no screen on the back stack to go back to.", LogLevel.Warning));
        Assert.Empty(f.Events);
        Assert.Equal("logo", f.Manager.CurrentScreenId);
    }

    /// <summary>
    /// After a, b and c the stack is logo, a, b, bottom first, with c current. Going back to "b"
    /// takes it off and leaves logo, a. An id that is not stacked empties the stack and ends at
    /// home.
    /// </summary>
    public static TheoryData<string[], string, string, string[]> BackToCases => new()
    {
        // path shown after home, target, then the expected current screen and back stack
        { ["a", "b", "c"], "a", "a", ["logo"] },
        { ["a", "b", "c"], "b", "b", ["logo", "a"] },
        { ["a", "b", "c"], "logo", "logo", [] },
        { ["a", "b", "c"], "nowhere", "logo", [] },
        { [], "nowhere", "logo", [] },
    };

    [Theory]
    [MemberData(nameof(BackToCases))]
    public void BackToUnwindsTheStackDownToTheScreenOrGoesHome(string[] path, string target, string current, string[] stack)
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "a", "b", "c");
        foreach (var id in path)
        {
            f.Manager.Show(id);
        }

        f.Manager.BackTo(target);

        Assert.Equal(current, f.Manager.CurrentScreenId);
        Assert.Equal(stack, f.Manager.BackStack);
        // However many entries were unwound, only the target may be left visible.
        Assert.Equal([current], f.Visible);
    }

    [Fact]
    public void BackToAnUnstackedIdWhileHomeIsCurrentOnlyEmptiesTheStack()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "a");
        f.Manager.Show("a");
        f.Manager.Show("logo");
        f.Events.Clear();

        // The stack is logo, a, with "logo" current. The search finds no match and empties it, and
        // as home is already showing no switch follows.
        f.Manager.BackTo("nowhere");

        Assert.Empty(f.Events);
        Assert.Empty(f.Manager.BackStack);
        Assert.Equal("logo", f.Manager.CurrentScreenId);
    }

    [Fact]
    public void HomeWhileHomeIsCurrentLeavesTheStackAsItWas()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "a");
        f.Manager.Show("a");
        f.Manager.Show("logo");
        f.Events.Clear();

        // The starting point is the same as for BackTo with an unstacked id, but Home does nothing
        // when home is current and so keeps both entries.
        f.Manager.Home();

        Assert.Equal(["logo", "a"], f.Manager.BackStack);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void HomeGoesBackToTheHomeScreenAndForgetsTheStack()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "a", "b");
        f.Manager.Show("a");
        f.Manager.Show("b");
        f.Events.Clear();

        f.Manager.Home();

        // The switch goes straight from b to home, with no events for the "a" that lay between
        // them on the stack.
        Assert.Equal(["switch b->logo", "show logo"], f.Events);
        Assert.Empty(f.Manager.BackStack);
        Assert.Equal(["logo"], f.Visible);
    }

    [Fact]
    public void AnUnknownScreenIdIsLoggedTwiceAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        f.Manager.Show("main");
        f.Events.Clear();
        host.LogLines.Clear();

        f.Manager.Show("nowhere");

        // Both lines must come in this order, the transition part first and the manager second.
        Assert.Equal(
            [
                (LogLevel.Error, "[ScreenTransitionController] No Screen exists with the id nowhere"),
                (LogLevel.Error, "[ScreenController] Could not find screen with the given screenId: nowhere"),
            ],
            host.LogLines.Lines);
        // The failed lookup stops the switch before an event is raised, an id pushed or the old
        // screen hidden.
        Assert.Empty(f.Events);
        Assert.Equal("main", f.Manager.CurrentScreenId);
        Assert.Equal(["logo"], f.Manager.BackStack);
        Assert.Equal(["main"], f.Visible);
    }

    [Fact]
    public void AHiddenScreenLetsThePointerThroughToTheScreenBeneath()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        var clicks = new List<string>();
        // The two buttons share one spot and "main" is added after "logo", so the first tap
        // reaches "logo" only if the hidden "main" lets it through.
        foreach (var id in new[] { "logo", "main" })
        {
            var button = f[id].Element.AddChild(id + "_button");
            button.Size = new(200, 200);
            button.AddComponent<Platform.UI.Image>();
            button.AddComponent<Platform.UI.Button>().OnClick.AddListener(() => clicks.Add(id));
        }

        host.Tap(new(540, 960));
        f.Manager.Show("main");
        host.Tap(new(540, 960));

        Assert.Equal(["logo", "main"], clicks);
    }

    [Fact]
    public void AnAnimatedHideFadesOutAndRunsItsActionsWhenItEnds()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        var logo = f["logo"];
        var ended = 0;
        logo.hideTransition = new Screen.TransitionInfo
        {
            animate = true,
            animationType = Screen.TransitionInfo.Type.Fade,
            animationDuration = 0.4f,
            animationCurve = Ease.Linear,
            onTransition = new Screen.OnTransitionEvent(),
        };
        logo.hideTransition.onTransition!.AddListener(() => ended++);

        f.Manager.Show("main");
        // The pointer is released as soon as the hide starts, while the screen can still be seen
        // fading.
        Assert.False(logo.CG.BlocksPointer);
        // Halfway through a linear 0.4 s fade alpha is near 0.5; the range leaves room for frame
        // steps.
        host.Advance(0.2f);
        Assert.InRange(logo.CG.Alpha, 0.3f, 0.7f);
        Assert.Equal(0, ended);

        // Brings the total to 0.5 s, past the end, where the listener must have run exactly once.
        host.Advance(0.3f);
        Assert.Equal(0f, logo.CG.Alpha);
        Assert.Equal(1, ended);
        Assert.Equal(["main"], f.Visible);
    }

    [Fact]
    public void AnAnimatedSwipeComesInFromTheSideAndEndsInPlace()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        var main = f["main"];
        main.showTransition = new Screen.TransitionInfo
        {
            animate = true,
            animationType = Screen.TransitionInfo.Type.Swipe,
            animationDuration = 0.3f,
        };

        f.Manager.Show("main");
        // One step lets the swipe set its starting place, so the screen is still far to the side.
        host.Step();
        Assert.True(main.Element.AnchoredPosition.X > 500f);

        // Outlasts the 0.3 s swipe, after which the screen must rest exactly at zero and be fully
        // opaque.
        host.Advance(0.4f);
        Assert.Equal(0f, main.Element.AnchoredPosition.X);
        Assert.Equal(1f, main.CG.Alpha);
    }

    [Fact]
    public void AnImmediateHideOfAnAnimatedScreenIsInvisibleAtOnce()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        f["logo"].hideTransition = new Screen.TransitionInfo { animate = true, animationDuration = 1f };

        // The last argument asks for an immediate switch. No time is advanced, so a hide that ran
        // its one second would leave "logo" visible here.
        f.Manager.Show("main", false, true);

        Assert.Equal(["main"], f.Visible);
    }

    [Fact]
    public void TheGamesRegistryBuildsTheLogoAndMainScreensWithLogoAsHome()
    {
        using var host = new HeadlessHost();
        // Without a folder argument the layout is built from the game's own registry.
        var manager = ScreenManagerLayout.Build();
        manager.Element.SetParent(host.Root);
        manager.Init();

        Assert.Equal(["logo", "main"], manager.screens.Select(s => s.Id));
        Assert.Equal("logo", manager.CurrentScreenId);
        manager.Show("main");
        // This must outlast the transitions set in the registry; a longer one there would leave
        // the alphas below short of 0 and 1.
        host.Advance(1f);
        Assert.Equal(0f, manager.GetScreenById("logo")!.CG.Alpha);
        Assert.Equal(1f, manager.GetScreenById("main")!.CG.Alpha);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
