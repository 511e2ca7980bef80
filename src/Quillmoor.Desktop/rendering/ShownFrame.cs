using System.Numerics;
using Platform.Hosting;
using Platform.UI;
using Color = Platform.UI.Color;
using Image = Platform.UI.Image;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// What the window last showed: each graphic of the frame with everything of it that the
/// renderer reads, and where on the window it was drawn. Taking the next frame tells which part
/// of the window would look different: where graphics changed, came, went or changed places in
/// the drawing order. The rest of the picture can stay as it is.
/// </summary>
internal sealed class ShownFrame
{
    private readonly Func<DrawCommand, Matrix3x2, PixelBox> boundsOf;
    private Dictionary<Graphic, int> lastIndex = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, int> nextIndex = new(ReferenceEqualityComparer.Instance);
    private Seen[] seen = new Seen[256];
    private Seen[] nextSeen = new Seen[256];
    private PixelBox[] drawn = new PixelBox[256];
    private PixelBox[] nextDrawn = new PixelBox[256];
    private bool[] kept = new bool[256];
    private int[] order = new int[256];
    private int[] tails = new int[256];
    private int[] before = new int[256];
    private bool[] onRun = new bool[256];
    private int count = -1;
    private Matrix3x2 canvasToPixels;

    /// <param name="boundsOf">Where on the window a command draws, through the canvas-to-pixels transform.</param>
    public ShownFrame(Func<DrawCommand, Matrix3x2, PixelBox> boundsOf)
    {
        this.boundsOf = boundsOf;
    }

    /// <summary>
    /// Takes this frame's list to the window at <paramref name="toPixels"/>; returns the part
    /// of the window that would look different from the frame taken last (all of it at the
    /// first, or when the window changed), empty when none.
    /// </summary>
    public PixelBox Take(RenderList list, in Matrix3x2 toPixels)
    {
        var n = list.Count;
        Reserve(n);
        var whole = count < 0 || canvasToPixels != toPixels;
        var changed = PixelBox.Empty;
        nextIndex.Clear();
        Array.Clear(kept, 0, Math.Max(count, 0));
        var sameCount = 0;
        for (var i = 0; i < n; i++)
        {
            ref var command = ref list[i];
            nextSeen[i] = Seen.Of(command);
            nextDrawn[i] = boundsOf(command, toPixels);
            var graphic = command.Graphic;
            if (graphic is null || !nextIndex.TryAdd(graphic, i))
            {
                // drawn twice in one frame: whatever it covers is drawn again
                changed = changed.Union(nextDrawn[i]);
                continue;
            }

            // a graphic that changed is drawn again where it is now; where it was is added below
            if (lastIndex.TryGetValue(graphic, out var j) && seen[j].Equals(nextSeen[i]))
            {
                kept[j] = true;
                order[sameCount++] = j;
            }
            else
            {
                changed = changed.Union(nextDrawn[i]);
            }
        }

        if (!whole)
        {
            // the unchanged graphics keep their look; those that moved in the drawing order
            // against the others (all but the longest run in the old order) are drawn again
            var inOrder = LongestIncreasing(order, sameCount);
            for (var k = 0; k < sameCount; k++)
            {
                if (!inOrder[k])
                {
                    changed = changed.Union(drawn[order[k]]);
                }
            }

            // and where the graphics now gone or changed were
            for (var j = 0; j < count; j++)
            {
                if (!kept[j])
                {
                    changed = changed.Union(drawn[j]);
                }
            }
        }

        (seen, nextSeen) = (nextSeen, seen);
        (drawn, nextDrawn) = (nextDrawn, drawn);
        (lastIndex, nextIndex) = (nextIndex, lastIndex);
        Array.Clear(nextSeen, 0, Math.Max(count, 0));
        count = n;
        canvasToPixels = toPixels;
        return whole ? PixelBox.Everything : changed;
    }

    /// <summary>Forgets the last frame, so that the next is taken as changed all over.</summary>
    public void Forget() => count = -1;

    private void Reserve(int n)
    {
        if (n <= seen.Length)
        {
            return;
        }

        var size = Math.Max(n, seen.Length * 2);
        Array.Resize(ref seen, size);
        Array.Resize(ref nextSeen, size);
        Array.Resize(ref drawn, size);
        Array.Resize(ref nextDrawn, size);
        Array.Resize(ref kept, size);
        Array.Resize(ref order, size);
        Array.Resize(ref tails, size);
        Array.Resize(ref before, size);
        Array.Resize(ref onRun, size);
    }

    /// <summary>
    /// Which of the first <paramref name="n"/> values lie on one longest increasing run through
    /// them (patience sorting), in an array reused from frame to frame.
    /// </summary>
    private bool[] LongestIncreasing(int[] values, int n)
    {
        var length = 0;
        for (var i = 0; i < n; i++)
        {
            int lo = 0, hi = length;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (values[tails[mid]] < values[i])
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            before[i] = lo > 0 ? tails[lo - 1] : -1;
            tails[lo] = i;
            length = Math.Max(length, lo + 1);
        }

        Array.Clear(onRun, 0, n);
        for (var i = length > 0 ? tails[length - 1] : -1; i >= 0; i = before[i])
        {
            onRun[i] = true;
        }

        return onRun;
    }

    /// <summary>
    /// One command as drawn: where, how opaque and tinted, and its graphic's look. The look is
    /// the image's sprite or the label's text (compared by value), with the numbers and
    /// switches of the graphic's kind packed into the rest.
    /// </summary>
    private readonly record struct Seen(
        Matrix3x2 Transform,
        Vector2 Min,
        Vector2 Size,
        float Alpha,
        float Tint,
        Color Color,
        Color? Second,
        object? Look,
        int Version,
        float First,
        float Other,
        float Amount,
        int Switches)
    {
        public static Seen Of(in DrawCommand c) => c.Graphic switch
        {
            Image image => new Seen(
                c.Transform, c.Min, c.Size, c.Alpha, c.Tint, image.Color, image.GradientBottom,
                image.Sprite, image.Sprite?.Texture?.Version ?? 0, image.CornerRadius, image.OutlineWidth, image.FillAmount,
                (int)image.Shape | ((int)image.FillMethod << 8) | (image.FillClockwise ? 1 << 16 : 0)),
            Label label => new Seen(
                c.Transform, c.Min, c.Size, c.Alpha, c.Tint, label.Color, null,
                label.Text, 0, label.FontSize, 0f, 0f,
                (int)label.Alignment | (label.Bold ? 1 << 8 : 0) | (label.WordWrap ? 1 << 9 : 0) | (label.ShrinkToFit ? 1 << 10 : 0) | (label.RichText ? 1 << 11 : 0)),
            TextCaret caret => new Seen(
                c.Transform, c.Min, c.Size, c.Alpha, c.Tint, caret.Color, null,
                caret.Text?.Text, caret.Visible ? caret.CaretIndex : -1, caret.Text?.FontSize ?? 0f, 0f, 0f, 0),
            _ => new Seen(c.Transform, c.Min, c.Size, c.Alpha, c.Tint, c.Graphic?.Color ?? default, null, null, 0, 0f, 0f, 0f, 0),
        };
    }
}
