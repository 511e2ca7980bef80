/*
 * Builds sequences out of linear or eased tweens, intervals and callbacks, and checks the target
 * values after exact amounts of time. A sequence starts by itself once the host steps, and its
 * steps take their start values when their turn comes, not when they are built. The tests cover
 * the timeline, callbacks, loops and control calls such as Pause and Kill. Targets are local
 * variables, so each assertion reads what the tweens last wrote.
 */
using System.Globalization;
using Platform.Hosting;
using Platform.Tweening;
using static Platform.Tests.LinearTweens;

namespace Platform.Tests;

public class SequenceTests
{
    /// <summary>
    /// Exact in binary, so linear values at these frames can be compared without a tolerance.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void AppendedStepsStartWhenThePreviousOnesEndAndReadTheirStartThen()
    {
        using var host = new HeadlessHost();
        var x = 0f;
        Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 100f, 1f))
            .Append(Linear(() => x, v => x = v, 20f, 0.5f));

        host.Steps(4, Step);
        Assert.Equal(50f, x);
        host.Steps(4, Step);
        Assert.Equal(100f, x);
        host.Steps(2, Step);
        // Halfway from 100 to 20. Had the second step read its start when it was built, it would
        // run from 0 and show 10 here.
        Assert.Equal(60f, x);
        host.Steps(2, Step);
        Assert.Equal(20f, x);
    }

    [Fact]
    public void InsertedJoinedAndIntervalStepsStartAtTheirTimes()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        // The first tween runs from 0 to 0.5, the joined one from 0 to 1 and the inserted one from
        // 0.25 to 0.75. The interval counts from the latest end, 1.0, so the last tween runs from
        // 1.5 to 2.
        var sequence = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .Join(Linear(() => b, v => b = v, 1f, 1f))
            .Insert(0.25f, Linear(() => c, v => c = v, 1f, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(() => d, v => d = v, 1f, 0.5f));

        Assert.Equal(2f, sequence.Duration);
        host.Steps(2, Step);
        // At 0.25 seconds the inserted tween is only just starting, so c is still 0.
        Assert.Equal((0.5f, 0.25f, 0f, 0f), (a, b, c, d));
        host.Steps(2, Step);
        Assert.Equal((1f, 0.5f, 0.5f, 0f), (a, b, c, d));
        host.Steps(8, Step);
        // At 1.5 seconds the interval has just ended; d has its start value and moves from the
        // next frame on.
        Assert.Equal((1f, 1f, 1f, 0f), (a, b, c, d));
        host.Steps(2, Step);
        Assert.Equal(0.5f, d);
        host.Steps(2, Step);
        Assert.Equal(1f, d);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void CallbacksFireOnceInTimeOrderAfterTheStepsOfTheirFrameAndBeforeCompletion()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var x = 0f;
        // The callback at 0.6 is added before the one at 0.3, so the expected order can come only
        // from their times.
        Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1f, 1f).OnComplete(() => log.Add("step done")))
            .InsertCallback(0.6f, () => log.Add("0.6 at x=" + x.ToString(CultureInfo.InvariantCulture)))
            .InsertCallback(0.3f, () => log.Add("0.3"))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("sequence done"));

        // One long frame passes both inserted callbacks. The tweens are moved first, so the
        // callback at 0.6 already sees x at 0.7, the value at the frame's end.
        host.Step(0.7f);
        host.Steps(10, Step);

        Assert.Equal(["0.3", "0.6 at x=0.7", "step done", "end", "sequence done"], log);
    }

    [Fact]
    public void ABackAndForthSequencePlaysBackwardsAndEndsExactlyAtItsStart()
    {
        using var host = new HeadlessHost();
        float x = 0.1f, y = -3.3f;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 7.7f, 0.5f).SetEase(Ease.InOutBounce))
            .Append(Tweens.To(() => y, v => y = v, 12.9f, 0.5f).SetEase(Ease.OutBack));
        // Two loops of one second: forwards, then backwards, so the steps are undone in reverse
        // order.
        sequence.SetLoops(2, LoopType.Yoyo);

        host.Steps(8, Step);
        Assert.Equal((7.7f, 12.9f), (x, y));
        // Half a second into the way back, the second step is undone and the first not yet
        // touched. The starts 0.1 and -3.3 must come back exactly, not nearly, in spite of the
        // bounce and overshoot easings.
        host.Steps(4, Step);
        Assert.Equal((7.7f, -3.3f), (x, y));
        host.Steps(4, Step);

        Assert.Equal((0.1f, -3.3f), (x, y));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void AnEndlessRestartLoopBeginsEachPassFromTheStartAndFiresItsEndCallbackEachTime()
    {
        using var host = new HeadlessHost();
        var rotation = 0f;
        var passes = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => rotation, v => rotation = v, -90f, 0.5f).SetEase(Ease.InBack))
            .Append(Tweens.To(() => rotation, v => rotation = v, 0f, 0.25f).SetEase(Ease.InQuad))
            .AppendInterval(1f)
            .AppendCallback(() => passes++)
            .SetLoops(-1);

        // 1/60 s frames never land on the loop's end at 1.75 s
        for (var pass = 1; pass <= 5; pass++)
        {
            // One pass is 0.5 + 0.25 + 1 seconds. During the long interval the rotation rests at
            // 0, where the second step left it.
            host.Advance(1.75f);
            Assert.Equal(pass, passes);
            Assert.Equal(0f, rotation, 3);
        }

        host.Advance(0.5f);
        // The sixth pass must run from 0 to -90 again. Frames do not line up with the pass, hence
        // the comparison to one decimal only.
        Assert.Equal(-90f, rotation, 1);
    }

    [Fact]
    public void PauseRewindRestartAndKillActOnTheWholeSequence()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var callbacks = 0;
        var sequence = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .Append(Linear(() => b, v => b = v, 1f, 0.5f))
            .InsertCallback(0.25f, () => callbacks++);
        sequence.SetAutoKill(false);

        host.Steps(6, Step);
        sequence.Pause();
        host.Steps(4, Step);
        // Six frames are 0.75 seconds, so the first step is done and the second halfway; the four
        // frames while paused change nothing.
        Assert.Equal((1f, 0.5f), (a, b));

        sequence.Rewind();
        Assert.Equal((0f, 0f), (a, b));
        // Rewinding does not start the sequence again: the values stay at their starts until
        // Restart.
        host.Steps(4, Step);
        Assert.Equal((0f, 0f), (a, b));

        sequence.Restart();
        host.Steps(2, Step);
        // Once in the first run and once after the restart, so rewinding rearms the callback
        // without firing it.
        Assert.Equal(2, callbacks);
        Assert.Equal((0.5f, 0f), (a, b));

        sequence.Kill();
        host.Steps(8, Step);
        // Killing leaves the values where they were; it neither finishes the steps nor puts them
        // back.
        Assert.Equal((0.5f, 0f), (a, b));
    }

    [Fact]
    public void ACallbackThatKillsItsSequenceStopsTheRestOfIt()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Declared before the chain so that the callback inside it can kill the sequence.
        Sequence? sequence = null;
        sequence = Tweens.Sequence()
            .AppendCallback(() => log.Add("first"))
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                log.Add("second");
                // The third callback is due at the same 0.25 seconds and in the same frame, so the
                // kill has to take effect between two callbacks of one frame. Completion is not
                // reported either.
                sequence!.Kill();
            })
            .AppendCallback(() => log.Add("third"));
        sequence.OnComplete(() => log.Add("complete"));

        host.Steps(4, Step);

        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void ATweenGoesIntoOneSequenceOnly()
    {
        using var host = new HeadlessHost();
        var x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 1f, 1f);
        Tweens.Sequence().Append(tween);

        // The tween already belongs to the first sequence, which moves it; a second one would move
        // it as well.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(tween));
    }
}
