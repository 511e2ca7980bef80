using System.Reflection;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Timing;

/// <summary>
/// Delayed calls and timed routines on game time. Each frame the calls that are due run
/// first, in the order they were scheduled, then the routines that are due, in the order
/// they were started. A call or routine owned by a component is dropped once that
/// component is destroyed (it still runs while the component is only disabled or inactive).
/// A call or routine made while this step runs is first looked at in the next frame.
/// </summary>
public sealed class Scheduler
{
    // frame durations are floats summed into a double clock; this absorbs their rounding
    private const double DueSlack = 1e-6;

    private readonly Clock clock;
    private readonly FrameErrors errors;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> routines = [];
    private DelayedCall[] callBuffer = new DelayedCall[16];
    private Routine[] routineBuffer = new Routine[16];

    internal Scheduler(Clock clock, FrameErrors errors)
    {
        this.clock = clock;
        this.errors = errors;
    }

    /// <summary>Calls waiting for their time (not cancelled).</summary>
    public int PendingCalls
    {
        get
        {
            var n = 0;
            foreach (var c in calls)
            {
                if (!c.IsCancelled)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public DelayedCall Delay(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(DueAt(seconds), action, owner, null);
        List(call);
        return call;
    }

    /// <summary>
    /// Schedules a call that has run or was cancelled once more, with its own action and owner,
    /// after <paramref name="seconds"/> from now; for a caller that waits often and keeps its call.
    /// </summary>
    public DelayedCall Again(DelayedCall call, float seconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!call.IsCancelled)
        {
            throw new InvalidOperationException("the call is still waiting");
        }

        // scheduled again counts as scheduled now, so it runs after the calls made before it
        call.Rearm(DueAt(seconds));
        if (call.Listed)
        {
            calls.Remove(call);
        }

        List(call);
        return call;
    }

    private void List(DelayedCall call)
    {
        call.Listed = true;
        calls.Add(call);
    }

    /// <summary>Calls the component's parameterless method of that name (any access, also inherited) after a delay.</summary>
    public DelayedCall InvokeByName(Component owner, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        var call = new DelayedCall(DueAt(seconds), FindMethod(owner, methodName), owner, methodName);
        List(call);
        return call;
    }

    private double DueAt(float seconds) => clock.Time + Math.Max(0f, seconds);

    private static Action FindMethod(Component owner, string methodName)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = owner.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, Flags, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m.CreateDelegate<Action>(owner);
            }
        }

        throw new MissingMethodException($"{owner.GetType().Name} has no parameterless method '{methodName}' returning nothing");
    }

    public void CancelByName(Component owner, string methodName)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && c.MethodName == methodName)
            {
                c.Cancel();
            }
        }
    }

    /// <summary>Cancels every delayed call and stops every routine the component owns.</summary>
    public void CancelAllOf(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }

        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var c in calls)
        {
            if (!c.IsCancelled && c.Owner == owner && c.MethodName == methodName && !OwnerGone(c.Owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a routine; its first step runs at once, each yielded number is the wait before the next.</summary>
    public Routine StartRoutine(IEnumerable<float> routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(routine.GetEnumerator(), owner);
        if (r.Step(clock.Time))
        {
            routines.Add(r);
        }

        return r;
    }

    /// <summary>Runs everything due now.</summary>
    internal void Run()
    {
        RunCalls(clock.Time);
        RunRoutines(clock.Time);
    }

    private void RunCalls(double now)
    {
        var n = calls.Count;
        if (n == 0)
        {
            return;
        }

        if (callBuffer.Length < n)
        {
            callBuffer = new DelayedCall[n * 2];
        }

        calls.CopyTo(callBuffer);
        for (var i = 0; i < n; i++)
        {
            var c = callBuffer[i];
            callBuffer[i] = null!;
            if (c.IsCancelled || OwnerGone(c.Owner))
            {
                c.Cancel();
                continue;
            }

            if (c.DueAt <= now + DueSlack)
            {
                c.Cancel();
                try
                {
                    c.Action();
                }
                catch (Exception e) when (errors.KeepGoing)
                {
                    FrameErrors.Report(e, c.MethodName is null ? "a delayed call" : $"the delayed call {c.Owner!.GetType().Name}.{c.MethodName}");
                }
            }
        }

        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsCancelled)
            {
                c.Listed = false;
                continue;
            }

            calls[kept++] = c;
        }

        calls.RemoveRange(kept, calls.Count - kept);
    }

    private void RunRoutines(double now)
    {
        var m = routines.Count;
        if (m == 0)
        {
            return;
        }

        if (routineBuffer.Length < m)
        {
            routineBuffer = new Routine[m * 2];
        }

        routines.CopyTo(routineBuffer);
        for (var i = 0; i < m; i++)
        {
            var r = routineBuffer[i];
            routineBuffer[i] = null!;
            if (OwnerGone(r.Owner))
            {
                r.Stop();
            }
            else if (r.IsRunning && r.WakeAt <= now + DueSlack)
            {
                try
                {
                    r.Step(now);
                }
                catch (Exception e) when (errors.KeepGoing)
                {
                    r.Stop();
                    FrameErrors.Report(e, "a timed routine");
                }
            }
        }

        routines.RemoveAll(static r => !r.IsRunning);
    }

    private static bool OwnerGone(Component? owner) => owner is { IsDestroyed: true };
}
