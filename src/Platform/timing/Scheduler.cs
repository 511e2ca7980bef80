using System.Reflection;
using Platform.UI;

namespace Platform.Timing;

/// <summary>
/// Delayed calls and timed routines on game time. Calls due in the same frame run in the order
/// they were scheduled. A call or routine owned by a component is dropped once that
/// component is destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock clock;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> routines = [];
    private DelayedCall[] callBuffer = new DelayedCall[16];
    private Routine[] routineBuffer = new Routine[16];

    internal Scheduler(Clock clock)
    {
        this.clock = clock;
    }

    public int PendingCalls => calls.Count;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public DelayedCall Delay(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(clock.Time + Math.Max(0f, seconds), action, owner, null);
        calls.Add(call);
        return call;
    }

    /// <summary>Calls the component's parameterless method of that name after a delay.</summary>
    public DelayedCall InvokeByName(Component owner, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        var call = new DelayedCall(clock.Time + Math.Max(0f, seconds), () => method.Invoke(owner, null), owner, methodName);
        calls.Add(call);
        return call;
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
            if (!c.IsCancelled && c.Owner == owner && c.MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a routine; its first step runs at once.</summary>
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
        var now = clock.Time;
        var n = calls.Count;
        if (n > 0)
        {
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

                if (c.DueAt <= now + 1e-6)
                {
                    c.Cancel();
                    c.Action();
                }
            }

            calls.RemoveAll(static c => c.IsCancelled);
        }

        var m = routines.Count;
        if (m > 0)
        {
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
                else if (r.IsRunning && r.WakeAt <= now + 1e-6)
                {
                    r.Step(now);
                }
            }

            routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private static bool OwnerGone(object? owner) => owner is Component { IsDestroyed: true };
}

/// <summary>A call waiting for its time.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueAt, Action action, Component? owner, string? methodName)
    {
        DueAt = dueAt;
        Action = action;
        Owner = owner;
        MethodName = methodName;
    }

    internal double DueAt { get; }
    internal Action Action { get; }
    internal Component? Owner { get; }
    internal string? MethodName { get; }
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}
