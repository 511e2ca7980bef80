/*
 * Plays tweens to their end on a headless host, changes their end values and replays them,
 * checking values after an exact number of frames. Kept tweens need SetAutoKill(false) before they
 * finish, and each replay reads its start from the target at that moment. The tweens write to
 * local variables through the getter and setter given to Linear, so a test can also move the
 * target itself. The last test covers the calls that are refused on killed tweens and on steps of
 * a sequence.
 */
using Platform.Hosting;
using Platform.Tweening;
using static Platform.Tests.LinearTweens;

namespace Platform.Tests;

/// <summary>Tweens kept alive and replayed with new end values, as an object that owns its animations does.</summary>
public class ReplayTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames hit the durations exactly and
    /// values can be compared without a tolerance.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void AReplayStartsFromWhereTheTargetIsNowTowardsTheNewEnd()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completed = 0;
        var tween = Linear(() => value, v => value = v, 8f, 1f);
        tween.SetAutoKill(false).OnComplete(() => completed++);
        host.Steps(8, Step);
        Assert.Equal((8f, 1), (value, completed));

        // moved by someone else meanwhile: the replay must not jump back to 0 or to 8
        value = 20f;
        tween.ChangeEndValue(30f).SetDuration(0.5f);
        tween.Replay();
        Assert.Equal(20f, value);
        // Two frames are 0.25 of the new 0.5 seconds, so the value is halfway from 20 to 30. A
        // start kept from the first run would show here as another number.
        host.Steps(2, Step);
        Assert.Equal(25f, value);
        host.Steps(2, Step);
        Assert.Equal((30f, 2), (value, completed));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
    }

    [Fact]
    public void AFinishedKeptTweenLeavesThePassAndComesBackWhenItPlaysAgain()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Linear(() => value, v => value = v, 1f, 0.25f);
        tween.SetAutoKill(false);
        // The tween ends with the second frame; after the third it must no longer be counted among
        // the running tweens.
        host.Steps(3, Step);
        Assert.Equal(0, host.World.Tweens.Count);

        tween.ChangeEndValue(3f).Replay();
        Assert.Equal(1, host.World.Tweens.Count);
        host.Steps(3, Step);
        Assert.Equal((3f, 0), (value, host.World.Tweens.Count));

        // rewinding puts the replay's start back and keeps it out of the pass until it is played
        tween.Rewind();
        Assert.Equal((1f, 0), (value, host.World.Tweens.Count));
        tween.Play();
        // One frame is half of the 0.25 seconds, so the value goes from the replay's start at 1
        // halfway to 3.
        host.Steps(1, Step);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void AReplayedTweenPlaysOnceEvenWhenItIsReplayedFromItsOwnCompletion()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completed = 0;
        // Declared before it is assigned so that the completion callback can refer to the tween it
        // belongs to.
        ValueTween<float, FloatValue>? tween = null;
        tween = Linear(() => value, v => value = v, 1f, 0.25f);
        tween.SetAutoKill(false).OnComplete(() =>
        {
            // Only the first completion replays; without this check the tween would restart itself
            // for ever.
            if (++completed == 1)
            {
                tween!.ChangeEndValue(2f).Replay();
            }
        });

        host.Steps(2, Step);
        Assert.Equal(1f, value);
        // The replay begun inside the completion has used no time yet, so the value was still 1
        // above. This frame takes it halfway from 1 to 2.
        host.Steps(1, Step);
        Assert.Equal(1.5f, value);
        host.Steps(4, Step);
        Assert.Equal((2f, 2), (value, completed));
    }

    [Fact]
    public void AReplayedSequenceReadsEveryStepsStartAfreshAndFiresItsCallbacksAgain()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var cues = 0;
        var first = Linear(() => a, v => a = v, 1f, 0.5f);
        var second = Linear(() => b, v => b = v, 1f, 0.5f);
        var sequence = Tweens.Sequence().Append(first).Append(second).InsertCallback(0.25f, () => cues++);
        sequence.SetAutoKill(false);
        host.Steps(8, Step);
        Assert.Equal((1f, 1f, 1), (a, b, cues));

        (a, b) = (10f, 20f);
        // The new ends are set on the steps, but the replay is asked of the sequence, since a step
        // cannot be replayed by itself.
        first.ChangeEndValue(14f);
        second.ChangeEndValue(24f);
        sequence.Replay();
        host.Steps(2, Step);
        // At 0.25 seconds the first step is halfway from 10 to 14 and the callback has fired a
        // second time. The second step has not begun, so b keeps the 20 it was given.
        Assert.Equal((12f, 20f, 2), (a, b, cues));
        host.Steps(2, Step);
        Assert.Equal((14f, 20f, 2), (a, b, cues));
        host.Steps(4, Step);
        Assert.Equal((14f, 24f), (a, b));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void AKilledTweenOrAStepCannotBeReplayedAndAStepKeepsItsLength()
    {
        using var host = new HeadlessHost();
        var x = 0f;
        var killed = Linear(() => x, v => x = v, 1f, 1f);
        killed.Kill();
        var step = Linear(() => x, v => x = v, 1f, 1f);
        var sequence = Tweens.Sequence().Append(step);

        Assert.Throws<InvalidOperationException>(killed.Replay);
        Assert.Throws<InvalidOperationException>(step.Replay);
        // A new length for a step would no longer fit the sequence's timeline, so the call throws
        // and the sequence's duration stays at 1.
        Assert.Throws<InvalidOperationException>(() => step.SetDuration(2f));
        Assert.Equal(1f, sequence.Duration);
    }
}
