/*
 * Runs delayed calls, calls by method name, timed routines and posted actions on a headless host,
 * and checks when and in which order they happen. Time moves only when a test steps the host, so a
 * delay is reached after a known number of frames. Callbacks append to local lists or counters,
 * which are then compared. Recorder and Invoked, at the end of the class, are the components that
 * the tests hang on elements to see updates and calls by name.
 */
using Platform.Hosting;
using Platform.Timing;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests;

public class SchedulerTests
{
    /// <summary>
    /// Exact in binary, so clock times such as 0.5 can be compared for equality.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void ADelayedCallRunsOnceInTheFrameItFallsDue()
    {
        using var host = new HeadlessHost();
        var runs = new List<double>();
        host.World.Scheduler.Delay(0.5f, () => runs.Add(host.World.Clock.Time));

        // Three frames reach 0.375, just short of the delay. The next five go on to 1.0, so a call
        // that ran twice would show up in the list.
        host.Steps(3, Step);
        Assert.Empty(runs);
        host.Steps(5, Step);

        Assert.Equal([0.5], runs);
        Assert.Equal(0, host.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void CallsDueInTheSameFrameRunInTheOrderTheyWereScheduled()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.World.Scheduler.Delay(1f, () => order.Add("scheduled first"));
        host.Steps(2, Step);
        // Scheduled at 0.25, so due at 0.95, while the first call is due at 1.0. The clock stands
        // at 0.875 after five more frames, and the sixth takes it past both times at once; the
        // order of scheduling then decides, not the due time.
        host.World.Scheduler.Delay(0.7f, () => order.Add("scheduled second, due earlier"));

        host.Steps(5, Step);
        Assert.Empty(order);
        host.Step(Step);

        Assert.Equal(["scheduled first", "scheduled second, due earlier"], order);
    }

    [Fact]
    public void InvokeByNameRunsTheMethodAndNotAfterItsComponentIsDestroyed()
    {
        using var host = new HeadlessHost();
        var kept = new Element("kept");
        var doomed = new Element("doomed");
        var keeper = kept.AddComponent<Invoked>();
        var victim = doomed.AddComponent<Invoked>();
        kept.SetParent(host.Root);
        doomed.SetParent(host.Root);

        keeper.Invoke("Ping", 0.25f);
        victim.Invoke("Ping", 0.25f);
        Assert.True(victim.IsInvoking("Ping"));
        // Destroying the element drops the waiting call at once, before any frame runs, as the
        // next assertion shows.
        doomed.Destroy();
        Assert.False(victim.IsInvoking("Ping"));
        host.Steps(4, Step);

        Assert.Equal(1, keeper.Pings);
        Assert.Equal(0, victim.Pings);
    }

    [Fact]
    public void AKeptCallScheduledAgainRunsAgainAsIfScheduledNowAndNotWhileItWaits()
    {
        using var host = new HeadlessHost();
        var scheduler = host.World.Scheduler;
        var order = new List<string>();
        var kept = scheduler.Delay(0.25f, () => order.Add("kept"));
        // A call that is still waiting cannot be scheduled again; it has to have run first.
        Assert.Throws<InvalidOperationException>(() => scheduler.Again(kept, 1f));
        host.Steps(2, Step);
        Assert.Equal(["kept"], order);

        // both fall due in the same frame: the one scheduled first runs first
        scheduler.Delay(0.5f, () => order.Add("other"));
        // Again hands back the same object but gives it a new place in the order, behind "other",
        // although it was first created earlier.
        Assert.Same(kept, scheduler.Again(kept, 0.5f));
        host.Steps(4, Step);
        Assert.Equal(["kept", "other", "kept"], order);
        Assert.Equal(0, scheduler.PendingCalls);
    }

    [Fact]
    public void ACallScheduledAgainFromItsOwnActionRunsOnceMoreAndNotWithoutItsOwner()
    {
        using var host = new HeadlessHost();
        var scheduler = host.World.Scheduler;
        var owner = new Element("owner");
        var component = owner.AddComponent<Invoked>();
        owner.SetParent(host.Root);
        var runs = 0;
        // Declared first so that the action can name its own call; it is assigned by the time a
        // frame runs the action.
        DelayedCall? call = null;
        call = scheduler.Delay(0.125f, () =>
        {
            // Runs at 0.125, 0.25 and 0.375 and then stops scheduling itself. The six frames leave
            // three spare to show that no fourth run follows.
            if (++runs < 3)
            {
                scheduler.Again(call!, 0.125f);
            }
        }, component);

        host.Steps(6, Step);
        Assert.Equal(3, runs);

        // The owner given to Delay still counts after Again: once it is destroyed, the waiting
        // call does not run and the count stays at 3.
        scheduler.Again(call, 0.125f);
        owner.Destroy();
        host.Steps(2, Step);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void InvokeByNameStillRunsWhileTheElementIsInactiveAndCanBeCancelled()
    {
        using var host = new HeadlessHost();
        var e = new Element("e");
        var c = e.AddComponent<Invoked>();
        e.SetParent(host.Root);

        c.Invoke("Ping", 0.25f);
        c.Invoke("Inherited", 0.25f);
        // Switching the element off does not stop calls by name, unlike destroying it.
        e.SetActive(false);
        host.Steps(2, Step);
        Assert.Equal((1, 1), (c.Pings, c.InheritedRuns));

        c.Invoke("Ping", 0.25f);
        c.CancelInvoke("Ping");
        host.Steps(4, Step);
        Assert.Equal(1, c.Pings);
        // An unknown name throws at the call to Invoke, not when the delay is over.
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void ATimedRoutineWaitsBetweenStepsAndEndsWithItsOwner()
    {
        using var host = new HeadlessHost();
        var e = new Element("e");
        var c = e.AddComponent<Invoked>();
        e.SetParent(host.Root);
        var times = new List<double>();

        // Each yielded number is the wait in seconds before the routine goes on, so it notes a
        // time every 0.25 seconds.
        IEnumerable<float> Ticks()
        {
            for (var i = 0; i < 10; i++)
            {
                times.Add(host.World.Clock.Time);
                yield return 0.25f;
            }
        }

        var routine = c.StartRoutine(Ticks());
        host.Steps(6, Step);
        // The first entry is 0 because the body runs up to its first yield inside StartRoutine,
        // before any frame. Six frames reach 0.75, which gives three more.
        Assert.Equal([0, 0.25, 0.5, 0.75], times);

        // Six of the ten rounds are still to come, so a routine that outlived its owner would add
        // to the list.
        e.Destroy();
        host.Steps(8, Step);
        Assert.Equal(4, times.Count);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ActionsPostedFromAnotherThreadRunAtTheStartOfTheNextFrame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var e = new Element("e");
        e.AddComponent(new Recorder(order));
        e.SetParent(host.Root);

        var worker = new Thread(() => host.World.Post(() => order.Add("posted")));
        worker.Start();
        // Waiting for the thread makes sure that the action is queued before the frame begins.
        worker.Join();
        host.Step();

        Assert.Equal(["posted", "update"], order);
    }

    [Fact]
    public void AFrameDoesItsWorkInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var e = new Element("e");
        e.AddComponent(new Recorder(order));
        e.SetParent(host.Root);
        var x = 0f;
        Tweens.To(() => x, v => x = v, 1f, Step).OnComplete(() => order.Add("tween"));
        host.World.Scheduler.Delay(Step, () => order.Add("delayed call"));
        host.Step(Step);
        // Drops what the first frame recorded, so the order checked below comes from the second
        // frame and from what is started just before it.
        order.Clear();

        host.World.Post(() => order.Add("posted"));
        Tweens.To(() => x, v => x = v, 1f, Step).OnComplete(() => order.Add("tween"));
        host.World.Scheduler.Delay(Step, () => order.Add("delayed call"));
        // Posted last but listed first: the routine runs to its first yield right here, while the
        // posted action waits for the frame.
        host.World.Scheduler.StartRoutine(Routine(order));
        host.Step(Step);

        Assert.Equal(["routine start", "posted", "update", "delayed call", "routine resumed", "tween"], order);
    }

    private static IEnumerable<float> Routine(List<string> order)
    {
        order.Add("routine start");
        yield return Step;
        order.Add("routine resumed");
    }

    [Fact]
    public void TheSameFrameDurationsAndSeedGiveTheSameRun()
    {
        // Builds a fresh host with the same seed each time, so two runs share no state and any
        // difference comes from the code under test.
        static List<string> Run()
        {
            using var host = new HeadlessHost(seed: 42);
            var trace = new List<string>();
            var e = new Element("e");
            e.SetParent(host.Root);
            for (var i = 0; i < 5; i++)
            {
                // Target and duration are drawn in a fixed order. Changing the number or order of
                // draws changes the whole trace, but in both runs alike.
                var target = host.World.Random.Range(-200, 200);
                e.TweenAnchorPosX(target, host.World.Random.Range(0.1f, 0.5f)).SetEase(Ease.InOutBounce).SetDelay(i * 0.1f);
            }

            // Four unequal frame times used in turn, about 0.072 seconds together. Eighty frames
            // make roughly 1.43 seconds, past the end of the last tween at 0.9 at the latest.
            var dts = new[] { 1f / 60f, 1f / 30f, 0.005f, 1f / 60f };
            for (var f = 0; f < 80; f++)
            {
                host.Step(dts[f % dts.Length]);
                // The "R" format round-trips the float and the invariant culture fixes the decimal
                // sign, so equal text means equal values.
                trace.Add(e.AnchoredPosition.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            }

            return trace;
        }

        Assert.Equal(Run(), Run());
    }

    private sealed class Recorder(List<string> order) : Component
    {
        protected internal override void Update() => order.Add("update");
    }

    private class InvokedBase : Component
    {
        public int InheritedRuns { get; private set; }

        /// <summary>
        /// Private and in the base class, so a call by name has to search the base types too:
        /// reflection on the derived type does not return private members of its bases.
        /// </summary>
        private void Inherited() => InheritedRuns++;
    }

    private sealed class Invoked : InvokedBase
    {
        public int Pings { get; private set; }

        /// <summary>
        /// Found only through the string "Ping"; renaming it makes the Invoke calls above throw.
        /// </summary>
        private void Ping() => Pings++;
    }
}
