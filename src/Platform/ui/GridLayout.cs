using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Places the active children in rows from the upper left, <see cref="Columns"/> to a row,
/// each of <see cref="CellSize"/>, with <see cref="Spacing"/> between them. Runs when enabled
/// and in every frame's update step, so before drawing, and at once through <see cref="Apply"/>.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; } = 1;
    public float PaddingTop { get; set; }
    public float PaddingLeft { get; set; }

    /// <summary>Centres each row, a short last row too, horizontally instead of starting at the left.</summary>
    public bool CenterRows { get; set; }

    /// <summary>The height the laid-out children need, padding included.</summary>
    public float ContentHeight
    {
        get
        {
            var n = ActiveChildCount();
            var rows = (n + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
            return rows == 0 ? PaddingTop : PaddingTop + (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        }
    }

    public void Apply()
    {
        var e = Element;
        var cols = Math.Max(1, Columns);
        var width = e.Size.X;
        var n = ActiveChildCount();
        var k = 0;
        for (var i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (!child.ActiveSelf)
            {
                continue;
            }

            var row = k / cols;
            var col = k % cols;
            var inRow = Math.Min(cols, n - (row * cols));
            var rowWidth = (inRow * CellSize.X) + ((inRow - 1) * Spacing.X);
            var left = CenterRows ? (width - rowWidth) / 2f : PaddingLeft;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = CellSize;
            var x = left + (col * (CellSize.X + Spacing.X)) + (CellSize.X * child.Pivot.X);
            var y = -PaddingTop - (row * (CellSize.Y + Spacing.Y)) - (CellSize.Y * (1f - child.Pivot.Y));
            child.AnchoredPosition = new Vector2(x, y);
            k++;
        }
    }

    private int ActiveChildCount()
    {
        var n = 0;
        for (var i = 0; i < Element.ChildCount; i++)
        {
            if (Element.GetChild(i).ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();
}
