using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The game's drawn title for the first screen a new player sees: three tumbling blocks over
/// the name in the game's bold type, with a drop shadow and a gold underline. Drawn from shapes
/// and the font alone, in a box about 1000 × 400 centred on the parent.
/// </summary>
public static class GameTitle
{
    public const float NameSize = 150f;

    public static void Draw(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Tile(parent, 1, Theme.Danger, new Vector2(-150f, 120f), 10f);
        Tile(parent, 2, Theme.Gold, new Vector2(0f, 140f), 0f);
        Tile(parent, 3, Theme.Secondary, new Vector2(150f, 120f), -10f);

        var shadow = UiFactory.Text(parent, "TitleShadow", LogoScreenLayout.Title, NameSize, new Vector2(1000f, 200f), new Vector2(6f, -68f), Color.FromHex("#05071280"));
        shadow.Bold = true;
        shadow.WordWrap = false;
        shadow.ShrinkToFit = true;
        var name = UiFactory.Text(parent, "TitleName", LogoScreenLayout.Title, NameSize, new Vector2(1000f, 200f), new Vector2(0f, -60f), Theme.Text);
        name.Bold = true;
        name.WordWrap = false;
        name.ShrinkToFit = true;

        var line = UiFactory.Panel(parent, "TitleUnderline", new Vector2(460f, 16f), Theme.Gold, 8f, new Vector2(0f, -170f));
        line.GradientBottom = Color.Lerp(Theme.Gold, Color.Black, 0.3f);
        line.RaycastTarget = false;
    }

    /// <summary>A block of 2 to the power, leaning a little, with its number.</summary>
    private static void Tile(Element parent, int power, Color face, Vector2 position, float lean)
    {
        var tile = UiFactory.Panel(parent, "TitleBlock" + power.ToString(CultureInfo.InvariantCulture), new Vector2(120f), face, 26f, position);
        tile.GradientBottom = Color.Lerp(face, Color.Black, 0.25f);
        tile.RaycastTarget = false;
        tile.Element.Rotation = lean;
        var number = (1 << power).ToString(CultureInfo.InvariantCulture);
        UiFactory.Text(tile.Element, "Text", number, 60f, new Vector2(110f), default, Color.FromHex("#14213D")).Bold = true;
    }
}
