namespace Platform.UI;

/// <summary>
/// The handlers of one event: authored ones first, then run-time ones. Invoking walks a
/// snapshot that is rebuilt only after a change, so a handler may add or remove handlers
/// (the change applies from the next invoke) and invoking allocates nothing.
/// </summary>
internal sealed class HandlerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> persistent = [];
    private readonly List<TDelegate> runTime = [];
    private TDelegate[]? snapshot;

    public int Count => persistent.Count + runTime.Count;

    public TDelegate[] Snapshot => snapshot ??= Count == 0 ? [] : [.. persistent, .. runTime];

    public void Add(TDelegate handler, bool persistent)
    {
        ArgumentNullException.ThrowIfNull(handler);
        (persistent ? this.persistent : runTime).Add(handler);
        snapshot = null;
    }

    public void Remove(TDelegate handler)
    {
        var at = runTime.LastIndexOf(handler);
        if (at >= 0)
        {
            runTime.RemoveAt(at);
            snapshot = null;
        }
    }

    public void RemoveRunTime()
    {
        runTime.Clear();
        snapshot = null;
    }

    public void CopyPersistentInto(HandlerList<TDelegate> into, Func<Delegate, Delegate> remap)
    {
        foreach (var h in persistent)
        {
            into.Add((TDelegate)remap(h), persistent: true);
        }
    }
}
