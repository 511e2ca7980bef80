namespace Quillmoor;

/// <summary>A list of records that keeps its storage between turns, so a warmed-up model allocates nothing.</summary>
internal sealed class TurnBuffer<T>(int capacity)
    where T : struct
{
    private T[] items = new T[Math.Max(capacity, 4)];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    public void Set(int index, T item) => items[index] = item;

    public void Clear() => Count = 0;

    /// <summary>Takes another buffer's items, growing only when they do not fit.</summary>
    public void CopyFrom(TurnBuffer<T> other)
    {
        if (items.Length < other.Count)
        {
            items = new T[other.items.Length];
        }

        Array.Copy(other.items, items, other.Count);
        Count = other.Count;
    }
}
