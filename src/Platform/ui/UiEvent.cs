namespace Platform.UI;

/// <summary>A list of handlers with add, remove and invoke, the way buttons expose their events.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = [];

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        var snapshot = handlers.ToArray();
        foreach (var h in snapshot)
        {
            h();
        }
    }

    internal UiEvent Copy()
    {
        var e = new UiEvent();
        e.handlers.AddRange(handlers);
        return e;
    }
}

/// <summary>A list of handlers taking one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = [];

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        var snapshot = handlers.ToArray();
        foreach (var h in snapshot)
        {
            h(value);
        }
    }

    internal UiEvent<T> Copy()
    {
        var e = new UiEvent<T>();
        e.handlers.AddRange(handlers);
        return e;
    }
}
