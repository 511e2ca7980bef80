/*
 * Keeps draw commands in an array that grows by doubling and keeps its capacity when
 * World.CollectDrawing clears and refills it.
 */
namespace Platform.Hosting;

/// <summary>The frame's drawing, in back-to-front order; reused from frame to frame.</summary>
public sealed class RenderList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    internal void Clear()
    {
        // Releases the graphics held by the used entries; needs Count before it is zeroed.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    internal void Add(in DrawCommand c)
    {
        if (Count == items.Length)
        {
            // Refs taken from the indexer earlier still point into the old array.
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = c;
    }
}
