using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A vertical list the player drags up and down: the content hangs from the top of this
/// viewport and moves with the pointer. The canvas draws no clipping, so each child of the
/// content fades by how much of it lies inside the viewport and is not drawn once it is
/// wholly outside. The viewport's own graphic catches the press.
/// </summary>
public sealed class DragScroll : Component, IPointerDownHandler
{
    internal Element? content;

    private bool dragging;
    private float pressY;
    private float pressOffset;

    /// <summary>How far the content is scrolled up from its top, in canvas units.</summary>
    public float Offset { get; private set; }

    /// <summary>The furthest the content can scroll: its overhang below the viewport.</summary>
    public float MaxOffset => content is null ? 0f : Math.Max(0f, content.Height - Element.Height);

    public void OnPointerDown(Vector2 canvasPosition)
    {
        dragging = true;
        pressY = canvasPosition.Y;
        pressOffset = Offset;
    }

    /// <summary>Back to the top of the content, as a freshly filled list starts.</summary>
    public void ScrollToTop()
    {
        dragging = false;
        ScrollTo(0f);
    }

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        Refresh();
    }

    protected override void Update()
    {
        if (dragging)
        {
            var input = World.Input;
            if (input.PointerDown)
            {
                var y = World.Canvas.ScreenToCanvas(input.PointerPosition).Y;
                Offset = Math.Clamp(pressOffset + ((y - pressY) / Math.Max(Element.LossyScale.Y, 0.001f)), 0f, MaxOffset);
            }
            else
            {
                dragging = false;
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        if (content is null)
        {
            return;
        }

        content.AnchoredPosition = new Vector2(0f, Offset);
        var top = Element.Height * (1f - Element.Pivot.Y);
        var bottom = top - Element.Height;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            var (min, size) = row.LocalRect;
            var rowBottom = Element.InverseTransformPoint(row.TransformPoint(min)).Y;
            var rowTop = Element.InverseTransformPoint(row.TransformPoint(min + size)).Y;
            var inside = Math.Max(0f, Math.Min(top, rowTop) - Math.Max(bottom, rowBottom));
            var fraction = rowTop > rowBottom ? inside / (rowTop - rowBottom) : 0f;
            if (row.GetComponent<GroupOpacity>() is { } group)
            {
                group.Alpha = fraction * fraction;
            }
            else
            {
                row.SetActive(fraction >= 1f);
            }
        }
    }
}
