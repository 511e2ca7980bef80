/*
 * Follows the diamond counter on the real game screen, from the call that starts a fly-in to the
 * last diamond's removal. Most tests go through Watch, which starts the animation, steps the game
 * frame by frame and gathers into a FlyIn what could be seen from outside: label texts, tick
 * sounds, flying elements and finish calls. The others drive a single diamond or change the
 * balance through the game controller. Each test starts its own rig and must dispose of it.
 */
using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.GameScreen;

/// <summary>The diamond counter of the game screen and its fly-in, on the real scene.</summary>
public class DiamondCounterTests
{
    private sealed class FlyIn
    {
        /// <summary>
        /// Holds a text only when it differs from the one before, so steps that leave the number
        /// unchanged do not appear here.
        /// </summary>
        public List<string> Shown { get; } = [];

        /// <summary>
        /// Sets, here and for the diamonds, because the same element is met again on frame after
        /// frame and must count once.
        /// </summary>
        public HashSet<Element> Ticks { get; } = [];

        public HashSet<Element> Diamonds { get; } = [];

        /// <summary>
        /// Game time at which each diamond was first seen, in launch order. Diamonds are noticed
        /// between frames, so a time is exact only to one frame.
        /// </summary>
        public List<double> Launches { get; } = [];

        public int Finished { get; set; }
    }

    private static GameRig OnMain()
    {
        var rig = new GameRig();
        rig.StartToMain();
        return rig;
    }

    /// <summary>Runs a fly-in to its end, noting every value the counter shows, every tick and every diamond.</summary>
    private static FlyIn Watch(GameRig rig, int from, int to)
    {
        var flyIn = new FlyIn();
        var flights = rig.Named("DiamondFlights");
        var sounds = SoundManager.Instance!.Element;
        rig.Diamonds.AnimateDiamonds(from, to, () => flyIn.Finished++);
        // Noted before any frame runs, so the starting value is on record even if the first step
        // already changes the label.
        flyIn.Shown.Add(rig.Diamonds.DisplayedText);
        // 180 frames are three seconds of game time, which must outlast the whole fly-in: the
        // check after the loop fails if a diamond is still in flight.
        for (var frame = 0; frame < 180; frame++)
        {
            // New diamonds are looked for before the step, so those launched by the call itself
            // are stamped with the starting time and later ones with the end of the frame that
            // launched them.
            foreach (var d in flights.Children)
            {
                if (flyIn.Diamonds.Add(d))
                {
                    flyIn.Launches.Add(rig.Time);
                }
            }

            rig.Host.Step();
            if (flyIn.Shown[^1] != rig.Diamonds.DisplayedText)
            {
                flyIn.Shown.Add(rig.Diamonds.DisplayedText);
            }

            foreach (var s in sounds.Children.Where(c => c.Name == "sound_" + DiamondController.TickSound))
            {
                flyIn.Ticks.Add(s);
            }
        }

        Assert.Empty(flights.Children);
        return flyIn;
    }

    [Fact]
    public void FromAHundredToTwoHundredTheCounterCountsUpInTensWithATickEachAndFinishesOnce()
    {
        using var rig = OnMain();
        var flyIn = Watch(rig, 100, 200);
        // Ten diamonds share the difference of 100, so each arrival adds 10. With the starting
        // value that makes eleven texts.
        Assert.Equal(["100", "110", "120", "130", "140", "150", "160", "170", "180", "190", "200"], flyIn.Shown);
        Assert.Equal(10, flyIn.Ticks.Count);
        Assert.Equal(10, flyIn.Diamonds.Count);
        Assert.Equal(1, flyIn.Finished);
    }

    [Fact]
    public void TenDiamondsLeaveAFiftiethOfASecondApart()
    {
        using var rig = OnMain();
        var flyIn = Watch(rig, 0, 10);
        var gaps = flyIn.Launches.Zip(flyIn.Launches.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(9, gaps.Count);
        // The tolerance is about one frame, since launches can only be seen on frame boundaries:
        // an interval of 0.02 s shows up as gaps of one or two frames, 0.017 or 0.033 s.
        Assert.All(gaps, g => Assert.Equal(DiamondController.LaunchInterval, g, 0.017));
    }

    [Fact]
    public void FromNothingToFiveTheStepsAreTruncated()
    {
        // Each of the ten steps is worth half a diamond and the fraction is dropped: step 0 gives
        // 0.5, shown as 0, step 1 gives 1, step 2 gives 1.5, shown as 1, and step 9 reaches 5. The
        // label therefore shows six different values while ten ticks still sound.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4, 4, 5], Enumerable.Range(0, 10).Select(i => DiamondController.StepValue(0, 5, i)));
        using var rig = OnMain();
        var flyIn = Watch(rig, 0, 5);
        Assert.Equal(["0", "1", "2", "3", "4", "5"], flyIn.Shown);
        Assert.Equal(10, flyIn.Ticks.Count);
    }

    [Fact]
    public void EqualAmountsStillFlyTenDiamondsAndTheCounterKeepsItsValue()
    {
        using var rig = OnMain();
        var flyIn = Watch(rig, 42, 42);
        Assert.Equal(["42"], flyIn.Shown);
        Assert.Equal(10, flyIn.Diamonds.Count);
        Assert.Equal(1, flyIn.Finished);
    }

    [Fact]
    public void EachDiamondScattersFromTheMiddleAndEndsOnTheCountersIcon()
    {
        using var rig = OnMain();
        var flights = rig.Named("DiamondFlights");
        var icon = rig.Named("DiamondIcon");
        rig.Diamonds.AnimateDiamond(7, null);
        var diamond = Assert.Single(flights.Children);
        Assert.Equal(Vector2.Zero, diamond.AnchoredPosition);

        // A third of the way through its flight the diamond is still in the scatter phase, within
        // 200 units of the middle on each axis.
        rig.Host.Advance(0.33f * HudLayout.DiamondFlightSeconds);
        Assert.InRange(diamond.AnchoredPosition.X, -200f, 199f);
        Assert.InRange(diamond.AnchoredPosition.Y, -200f, 199f);

        Vector2 last = default;
        while (!diamond.IsDestroyed)
        {
            // Taken before each step, because the step that ends the flight also destroys the
            // diamond. The last position kept is thus from the frame before arrival, which is why
            // the check below allows 40 units.
            last = diamond.WorldPosition;
            rig.Host.Step();
        }

        Assert.True(Vector2.Distance(icon.WorldPosition, last) < 40f, $"the diamond ended at {last}, the icon is at {icon.WorldPosition}");
        Assert.Equal("7", rig.Diamonds.DisplayedText);
    }

    [Fact]
    public void SpendingShowsTheNewBalanceAtOnceAndFliesNothing()
    {
        using var rig = OnMain();
        var before = rig.Game.GetDiamondsAmount();
        rig.Game.ChangeDiamondsBy(-30);
        // Read before any frame runs: spending has to reach the label within the call. The step
        // that follows gives a diamond the chance to appear, and none may.
        Assert.Equal((before - 30).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Host.TextOf("DiamondCount"));
        rig.Host.Step();
        Assert.Empty(rig.Named("DiamondFlights").Children);
    }

    [Fact]
    public void AnAnimatedRewardShowsTheOldBalanceFirstAndCountsUpToTheNewOne()
    {
        using var rig = OnMain();
        var before = (int)rig.Game.GetDiamondsAmount();
        var done = 0;
        rig.Game.ChangeDiamondsBy(50, animate: true, () => done++);
        // The label must still hold the old balance when the call returns, so that the count-up
        // has somewhere to start from. Two seconds then cover the whole flight, and the callback
        // must have run exactly once.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Host.TextOf("DiamondCount"));
        rig.Host.Advance(2f);
        Assert.Equal((before + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Host.TextOf("DiamondCount"));
        Assert.Equal(1, done);
    }
}
