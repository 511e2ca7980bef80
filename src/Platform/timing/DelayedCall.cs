using Platform.UI;

namespace Platform.Timing;

/// <summary>A call waiting for its time; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueAt, Action action, Component? owner, string? methodName)
    {
        DueAt = dueAt;
        Action = action;
        Owner = owner;
        MethodName = methodName;
    }

    internal double DueAt { get; private set; }
    internal Action Action { get; }
    internal Component? Owner { get; }
    internal string? MethodName { get; }

    /// <summary>True once the call has run or was cancelled.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Whether the scheduler's list holds the call (it leaves at the sweep after it ran).</summary>
    internal bool Listed { get; set; }

    public void Cancel() => IsCancelled = true;

    internal void Rearm(double dueAt)
    {
        DueAt = dueAt;
        IsCancelled = false;
    }
}
