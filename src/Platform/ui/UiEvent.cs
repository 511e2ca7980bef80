namespace Platform.UI;

/// <summary>
/// A list of handlers with add, remove and invoke, the way buttons expose their events.
/// Authored bindings (<see cref="AddPersistentListener"/>) belong to the layout: they run
/// first, are copied with the element and stay through <see cref="RemoveAllListeners"/>.
/// Handlers added at run time (<see cref="AddListener"/>) run after them, in the order added,
/// and belong to this instance only.
/// </summary>
public sealed class UiEvent : IClonedEvent
{
    private readonly HandlerList<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler, persistent: false);

    /// <summary>Adds an authored binding, the kind a layout makes.</summary>
    public void AddPersistentListener(Action handler) => handlers.Add(handler, persistent: true);

    /// <summary>Removes the last run-time handler equal to <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    /// <summary>Removes every run-time handler; authored bindings stay.</summary>
    public void RemoveAllListeners() => handlers.RemoveRunTime();

    public void Invoke()
    {
        foreach (var h in handlers.Snapshot)
        {
            h();
        }
    }

    object IClonedEvent.CopyForClone(Func<Delegate, Delegate> remap)
    {
        var e = new UiEvent();
        handlers.CopyPersistentInto(e.handlers, remap);
        return e;
    }
}

/// <summary>A list of handlers taking one value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T> : IClonedEvent
{
    private readonly HandlerList<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) => handlers.Add(handler, persistent: false);

    /// <summary>Adds an authored binding, the kind a layout makes.</summary>
    public void AddPersistentListener(Action<T> handler) => handlers.Add(handler, persistent: true);

    /// <summary>Removes the last run-time handler equal to <paramref name="handler"/>.</summary>
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    /// <summary>Removes every run-time handler; authored bindings stay.</summary>
    public void RemoveAllListeners() => handlers.RemoveRunTime();

    public void Invoke(T value)
    {
        foreach (var h in handlers.Snapshot)
        {
            h(value);
        }
    }

    object IClonedEvent.CopyForClone(Func<Delegate, Delegate> remap)
    {
        var e = new UiEvent<T>();
        handlers.CopyPersistentInto(e.handlers, remap);
        return e;
    }
}

/// <summary>An event that an element copy takes over with its authored bindings only.</summary>
internal interface IClonedEvent
{
    object CopyForClone(Func<Delegate, Delegate> remap);
}
