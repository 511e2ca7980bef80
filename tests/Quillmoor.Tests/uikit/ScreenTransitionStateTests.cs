/*
 * Drives a screen manager on a headless host's clock and checks when its transition flag rises and
 * falls. Each test builds a fixture with "logo" and "main", shows "main", then reads the flag and
 * the visible screens. Animations must be assigned before Show, and time moves only through
 * Advance.
 */
using Fernhollow;
using Platform.Hosting;
using Platform.Tweening;

namespace Quillmoor.Tests.UIKit;

/// <summary>While a screen comes in or goes out two screens show; the manager says so until the last one ends.</summary>
public class ScreenTransitionStateTests
{
    [Theory]
    [InlineData(Screen.TransitionInfo.Type.Fade, true, false)]
    [InlineData(Screen.TransitionInfo.Type.Swipe, false, true)]
    [InlineData(Screen.TransitionInfo.Type.Fade, true, true)]
    public void TheManagerIsInTransitionUntilEveryAnimationHasEnded(Screen.TransitionInfo.Type type, bool animateHide, bool animateShow)
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");
        if (animateHide)
        {
            f["logo"].hideTransition = Animated(type, 0.4f);
        }

        if (animateShow)
        {
            f["main"].showTransition = Animated(type, 0.2f);
        }

        Assert.False(f.Manager.IsInTransition);
        f.Manager.Show("main");
        Assert.True(f.Manager.IsInTransition);
        // With both animations, 0.3 s is past the 0.2 s show but inside the 0.4 s hide, so the
        // flag must follow the longer one. At 0.5 s both must be over, which holds only if they
        // overlap: run in turn they would need 0.6 s.
        host.Advance(animateHide ? 0.3f : 0.1f);
        Assert.True(f.Manager.IsInTransition);

        host.Advance(0.2f);
        Assert.False(f.Manager.IsInTransition);
        Assert.Equal(["main"], f.Visible);
    }

    [Fact]
    public void ASwitchWithoutAnimationIsOverAtOnce()
    {
        using var host = new HeadlessHost();
        var f = new ScreenFixture(host, "logo", "main");

        f.Manager.Show("main");

        Assert.False(f.Manager.IsInTransition);
        Assert.Equal(["main"], f.Visible);
    }

    private static Screen.TransitionInfo Animated(Screen.TransitionInfo.Type type, float seconds) => new()
    {
        animate = true,
        animationType = type,
        animationDuration = seconds,
        animationCurve = Ease.Linear,
    };
}
