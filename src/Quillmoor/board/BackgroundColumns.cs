using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>One band behind each column; the band under the held pointer takes the next block's colour.</summary>
public sealed class BackgroundColumns : Component
{
    /// <summary>How opaque a highlighted band is, out of 255.</summary>
    public const byte SelectedAlpha = 45;

    /// <summary>Authored: one band, its reference point at its lower left corner.</summary>
    internal Element? columnBandTemplate;

    private readonly List<Image> columnBackgrounds = [];
    private int columnsQuantity;
    private Color defaultColumnBackgroundColor;

    public IReadOnlyList<Image> ColumnBackgrounds => columnBackgrounds;

    public Color DefaultColumnBackgroundColor => defaultColumnBackgroundColor;

    public void Setup(Vector2 localPosition, int columnsQuantity, float columnHeight, int columnWidth, int indentBetweenColumns)
    {
        var template = columnBandTemplate ?? throw new InvalidOperationException("The column highlight has no band template");
        Element.LocalPosition = localPosition;
        this.columnsQuantity = columnsQuantity;
        for (var k = 0; k < columnsQuantity; k++)
        {
            var band = template.Instantiate();
            band.SetParent(Element);
            band.LocalPosition = new Vector2((indentBetweenColumns / 2) + (k * columnWidth), 0f);
            band.Size = new Vector2(columnWidth - indentBetweenColumns, columnHeight);
            columnBackgrounds.Add(band.GetComponent<Image>() ?? throw new InvalidOperationException("The column band template has no image"));
        }

        if (columnBackgrounds.Count > 0)
        {
            defaultColumnBackgroundColor = columnBackgrounds[0].Color;
        }
    }

    /// <summary>Tints band <paramref name="columnIndex"/> with the colour at a faint, fixed alpha.</summary>
    public void SelectColumn(int columnIndex, Color color)
    {
        if (columnIndex >= 0 && columnIndex < columnsQuantity)
        {
            columnBackgrounds[columnIndex].Color = color with { A = SelectedAlpha / 255f };
        }
    }

    public void ResetColumnBackgroundsToDefaultState()
    {
        foreach (var band in columnBackgrounds)
        {
            band.Color = defaultColumnBackgroundColor;
        }
    }
}
