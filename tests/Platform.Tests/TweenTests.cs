/*
 * Runs the tweening engine inside a headless host whose clock moves only when a test steps it, so
 * the value at a given moment can be worked out by hand. A typical test starts a tween over a
 * local variable or an element property, steps to a known fraction of its duration, and compares
 * the value, the callbacks and the number of tweens the world still holds. Tweens.To gets no host
 * argument, so the host has to be created before the first tween. Times are mostly multiples of
 * Step; eight steps make one second.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests;

public class TweenTests
{
    // a step that floats hold exactly, so times add up without rounding
    private const float Step = 0.125f;

    /// <summary>
    /// Four steps are half the duration, where OutQuad gives 1 - 0.5 * 0.5 = 0.75 of the change:
    /// 0.1 + 0.6 * 0.75 = 0.55.
    /// </summary>
    [Fact]
    public void ATweenEasesWithOutQuadByDefaultAndEndsExactlyOnItsEndValue()
    {
        using var host = new HeadlessHost();
        var value = 0.1f;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 0.7f, 1f).OnComplete(() => completed++);

        host.Steps(4, Step);
        Assert.Equal(0.1f + (0.6f * 0.75f), value, 5);
        Assert.Equal(0, completed);

        host.Steps(4, Step);
        // Compared without a tolerance: the last write has to be the end value itself, since start
        // plus change could miss 0.7 by a rounding error.
        Assert.Equal(0.7f, value);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.Count);

        // Stepping on past the end shows that OnComplete fires once and not on each later frame.
        host.Steps(4, Step);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The delay lasts four steps and the value changes to 6 in the middle of it. Half the duration
    /// later the tween stands between 6 and 10, at 8; a start value read at creation would have
    /// given 5.
    /// </summary>
    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenItStarts()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Steps(2, Step);
        value = 6f;
        host.Steps(2, Step);
        Assert.Equal(6f, value);

        host.Steps(4, Step);
        Assert.Equal(8f, value);
    }

    /// <summary>
    /// From(2) replaces the current 5 as the start, so halfway from 2 to 10 is 6. SetRelative makes
    /// 10 an amount to add, so the other tween runs from 5 to 15 and passes 10.
    /// </summary>
    [Fact]
    public void FromAndRelativeChangeWhereTheTweenStartsAndEnds()
    {
        using var host = new HeadlessHost();
        var from = 5f;
        var relative = 5f;
        Tweens.To(() => from, v => from = v, 10f, 1f).From(2f).SetEase(Ease.Linear);
        Tweens.To(() => relative, v => relative = v, 10f, 1f).SetRelative().SetEase(Ease.Linear);

        host.Steps(4, Step);
        Assert.Equal(6f, from);
        Assert.Equal(10f, relative);

        host.Steps(4, Step);
        Assert.Equal(10f, from);
        Assert.Equal(15f, relative);
    }

    /// <summary>
    /// Shortest brings the difference into half a turn: 350 to 10 is -340, which becomes +20 and
    /// ends at 370, so the angle is not wrapped back into 0 to 360. Exactly 180 keeps its sign.
    /// With relative set, the target is the turn itself and Shortest does not shorten it: 30 - 360
    /// = -330.
    /// </summary>
    public static TheoryData<float, float, RotateMode, bool, float, float> Rotations => new()
    {
        // start, target, mode, relative, halfway (linear), end
        { 350f, 10f, RotateMode.Shortest, false, 360f, 370f },
        { 10f, 350f, RotateMode.Shortest, false, 0f, -10f },
        { 0f, -300f, RotateMode.Shortest, false, 30f, 60f },
        { 0f, -300f, RotateMode.FullTurn, false, -150f, -300f },
        { 0f, 720f, RotateMode.FullTurn, false, 360f, 720f },
        { 0f, 180f, RotateMode.Shortest, false, 90f, 180f },
        { 30f, -360f, RotateMode.Shortest, true, -150f, -330f },
        { 30f, 360f, RotateMode.FullTurn, true, 210f, 390f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotationTakesTheShortWayOrTheFullTurn(float start, float target, RotateMode mode, bool relative, float halfway, float end)
    {
        using var host = new HeadlessHost();
        var e = new Element("spinner") { Rotation = start };
        e.SetParent(host.Root);
        e.TweenRotation(target, 1f, mode).SetRelative(relative).SetEase(Ease.Linear);

        host.Steps(4, Step);
        Assert.Equal(halfway, e.Rotation, 3);
        host.Steps(4, Step);
        Assert.Equal(end, e.Rotation, 3);
    }

    /// <summary>
    /// Each loop adds 180 degrees in 2.5 seconds, which is 72 a second. Twelve seconds cross loop
    /// ends at 2.5, 5, 7.5 and 10, two of them between checks, so time lost or doubled at a loop
    /// end would show as a wrong angle.
    /// </summary>
    [Fact]
    public void AnIncrementalEndlessRotationTurnsAtAConstantRate()
    {
        using var host = new HeadlessHost();
        var e = new Element("light");
        e.SetParent(host.Root);
        e.TweenRotation(180f, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        for (var second = 1; second <= 12; second++)
        {
            host.Steps(8, Step);
            Assert.Equal(72f * second, e.Rotation, 2);
        }
    }

    /// <summary>
    /// Both counts are even, so the last loop runs backwards and ends where the first began.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void ABackAndForthLoopEndsExactlyAtItsStart(int loops)
    {
        using var host = new HeadlessHost();
        var e = new Element("pulse") { AnchoredPosition = new Vector2(0.3f, -7.1f) };
        e.SetParent(host.Root);
        var start = e.AnchoredPosition;
        var completed = 0;
        e.TweenAnchorPos(new Vector2(123.4f, 56.7f), 0.3f).SetEase(Ease.OutBack).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);

        // The turning point is checked to two decimals only, because 0.3 is not a sum that floats
        // hold exactly and the clock may stand slightly beside it.
        host.Advance(0.3f);
        Assert.Equal(123.4f, e.AnchoredPosition.X, 2);
        host.Advance(0.3f * (loops - 1));
        // One more step carries the clock past the end even if the rounded parts of the total fall
        // just short of it.
        host.Step();

        // No tolerance here: the start value must come back bit for bit, although OutBack
        // overshoots on the way.
        Assert.Equal(start, e.AnchoredPosition);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The change is 5 - 3 = 2 and each loop lasts four steps, so the loop ends read 5, 7, 9 and
    /// 11. The end of one loop is the start of the next, so a reading on the boundary is
    /// unambiguous.
    /// </summary>
    [Fact]
    public void AnIncrementalLoopAddsItsChangeEachTime()
    {
        using var host = new HeadlessHost();
        var value = 3f;
        var seen = new List<float>();
        var tween = Tweens.To(() => value, v => value = v, 5f, 0.5f).SetLoops(4, LoopType.Incremental);

        for (var loop = 0; loop < 4; loop++)
        {
            host.Steps(4, Step);
            seen.Add(value);
        }

        Assert.Equal([5f, 7f, 9f, 11f], seen);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// A loop is four steps of 2 each. Steps 5 and 9 are both one step into a new loop and read 2
    /// again, which also shows that SetLoops without a type restarts. Step 12 ends the third loop,
    /// and the value then stays at 8 instead of jumping back.
    /// </summary>
    [Fact]
    public void ARestartLoopBeginsEachLoopFromTheStartValue()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 8f, 0.5f).SetEase(Ease.Linear).SetLoops(3);

        host.Steps(5, Step);
        Assert.Equal(2f, value);
        host.Steps(4, Step);
        Assert.Equal(2f, value);
        host.Steps(3, Step);
        Assert.Equal(8f, value);
        host.Steps(3, Step);
        Assert.Equal(8f, value);
    }

    /// <summary>
    /// Ten paused steps are longer than the whole tween, so any time counted during the pause would
    /// have finished it. Two steps before and two after make half the duration, hence 4.
    /// </summary>
    [Fact]
    public void PauseHoldsAndPlayGoesOnFromThere()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear);

        host.Steps(2, Step);
        tween.Pause();
        host.Steps(10, Step);
        Assert.Equal(2f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Steps(2, Step);
        Assert.Equal(4f, value);
    }

    /// <summary>
    /// SetAutoKill(false) keeps the tween usable after it completes; the rewind and restart below
    /// depend on that.
    /// </summary>
    [Fact]
    public void RewindPutsTheStartValueBackAndPausesAndRestartPlaysAgain()
    {
        using var host = new HeadlessHost();
        var value = 1f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 9f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);

        host.Steps(8, Step);
        Assert.Equal(9f, value);
        tween.Rewind();
        // Read without a step in between: Rewind writes the start value itself, and the four steps
        // after it show that the tween is paused.
        Assert.Equal(1f, value);
        host.Steps(4, Step);
        Assert.Equal(1f, value);

        tween.Restart();
        host.Steps(4, Step);
        Assert.Equal(5f, value);
        host.Steps(4, Step);
        // The second run through to the end reports completion again, so the callback counts runs,
        // not tweens.
        Assert.Equal(2, completed);
    }

    /// <summary>
    /// After two steps both values are 2. A plain kill leaves the value there and calls only
    /// OnKill, while complete: true writes the end value 8 and calls OnComplete before OnKill. The
    /// eight further steps would expose a tween that still runs.
    /// </summary>
    [Fact]
    public void KillStopsWithoutCompletingAndKillWithCompletionJumpsToTheEnd()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var log = new List<string>();
        var first = Tweens.To(() => a, v => a = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a killed"));
        var second = Tweens.To(() => b, v => b = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b killed"));

        host.Steps(2, Step);
        first.Kill();
        second.Kill(complete: true);
        host.Steps(8, Step);

        Assert.Equal(2f, a);
        Assert.Equal(8f, b);
        Assert.Equal(["a killed", "b complete", "b killed"], log);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// Twelve steps are 1.5 seconds, in the middle of the second loop, which runs back from 4 to 0.
    /// An endless tween has no last loop, so Complete takes the end of the current one, 0, and the
    /// tween is killed with it.
    /// </summary>
    [Fact]
    public void CompleteOfAnEndlessBackAndForthLoopEndsItsCurrentLoop()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 4f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        host.Steps(12, Step);
        tween.Complete();

        Assert.Equal(0f, value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsKilled);
    }

    /// <summary>
    /// Kill returns how many tweens it stopped. It runs before the first step, so a keeps its
    /// untouched scale and rotation, while b gets halfway from 1 to 2.
    /// </summary>
    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = new HeadlessHost();
        var a = new Element("a");
        var b = new Element("b");
        a.SetParent(host.Root);
        b.SetParent(host.Root);
        a.TweenScale(2f, 1f);
        a.TweenRotation(90f, 1f);
        b.TweenScale(2f, 1f).SetEase(Ease.Linear);

        Assert.Equal(2, Tweens.Kill(a));
        host.Steps(4, Step);

        Assert.Equal(Vector2.One, a.LocalScale);
        Assert.Equal(0f, a.Rotation);
        Assert.Equal(new Vector2(1.5f, 1.5f), b.LocalScale);
    }

    /// <summary>
    /// The element dies at half the duration and the four steps after that pass the planned end, so
    /// a tween that outlived its target would have completed by then.
    /// </summary>
    [Fact]
    public void ATweenOfADestroyedElementIsKilledWithoutCompleting()
    {
        using var host = new HeadlessHost();
        var e = new Element("particle");
        e.SetParent(host.Root);
        var completed = false;
        var tween = e.TweenAnchorPos(new Vector2(100f, 0f), 0.5f).OnComplete(() => completed = true);

        host.Steps(2, Step);
        e.Destroy();
        host.Steps(4, Step);

        Assert.True(tween.IsKilled);
        Assert.False(completed);
    }

    /// <summary>
    /// The ends are at 1.0, 0.25 + 0.75 = 1.0 and 0.25 + 0.7 = 0.95 seconds. After seven steps the
    /// clock is at 0.875, and the eighth passes all three ends at once. The third is due earliest
    /// yet is reported last, because start order decides within a frame.
    /// </summary>
    [Fact]
    public void TweensEndingInTheSameFrameCompleteInTheOrderTheyStarted()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        float x = 0f, y = 0f, z = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f).OnComplete(() => order.Add("long, started first"));
        host.Steps(2, Step);
        Tweens.To(() => y, v => y = v, 1f, 0.75f).OnComplete(() => order.Add("short, started second"));
        Tweens.To(() => z, v => z = v, 1f, 0.7f).OnComplete(() => order.Add("shortest, started third"));

        host.Steps(5, Step);
        Assert.Empty(order);
        host.Step(Step);

        Assert.Equal(["long, started first", "short, started second", "shortest, started third"], order);
    }

    /// <summary>
    /// The failing setter is reported once over four frames, so its tween is dropped at the first
    /// error. The good tween reaches half of 8 and is the only one left in the world.
    /// </summary>
    [Fact]
    public void ASetterThatThrowsIsReportedAndOnlyItsTweenStops()
    {
        using var host = new HeadlessHost(continueAfterErrors: true);
        var good = 0f;
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        Tweens.To(() => good, v => good = v, 8f, 1f).SetEase(Ease.Linear);

        host.Steps(4, Step);

        Assert.Equal(4f, good);
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains("broken setter", StringComparison.Ordinal));
        Assert.Equal(1, host.World.Tweens.Count);
    }

    /// <summary>
    /// The colour and the fade tween both write image.Color in the same frames. The expected alpha
    /// of 0.25 shows that the fade's result survives beside the blue of the other tween.
    /// </summary>
    [Fact]
    public void ElementTweensAnimateTheirProperty()
    {
        using var host = new HeadlessHost();
        var parent = new Element("parent") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(400f, 400f) };
        var e = new Element("e") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(10f, 10f) };
        e.SetParent(parent);
        parent.SetParent(host.Root);
        var image = e.AddComponent<Image>();
        var group = e.AddComponent<GroupOpacity>();

        e.TweenPosition(new Vector2(100f, 200f), 1f);
        e.TweenSize(new Vector2(50f, 60f), 1f);
        image.TweenColor(new Color(0f, 0f, 1f), 1f);
        image.TweenFade(0.25f, 1f);
        group.TweenAlpha(0f, 1f);
        image.TweenFill(0.5f, 1f);
        host.Steps(8, Step);

        Assert.Equal(new Vector2(100f, 200f), e.WorldPosition);
        Assert.Equal(new Vector2(50f, 60f), e.Size);
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), image.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, image.FillAmount);
    }

    /// <summary>
    /// Near 1e15 neighbouring floats lie 67,108,864 apart, so the added 3 would vanish if the value
    /// passed through a float anywhere. Doubles there are 0.125 apart and hold the sum exactly.
    /// </summary>
    [Fact]
    public void ADoubleTweenKeepsDoublePrecision()
    {
        using var host = new HeadlessHost();
        var score = 1e15;
        Tweens.To(() => score, v => score = v, 1e15 + 3.0, 0.2f).SetEase(Ease.InQuad);

        host.Advance(0.2f);

        Assert.Equal(1e15 + 3.0, score);
    }
}
