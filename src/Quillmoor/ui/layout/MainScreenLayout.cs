using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the game screen: the board (shifted up so the drop row fits under it), the HUD with
/// the power-ups and mode overlays, and the start-of-game overlays, in drawing order.
/// </summary>
public static class MainScreenLayout
{
    /// <summary>Offset of the board's area from the screen's centre; the grid then spans canvas y 460 to 1510.</summary>
    public static readonly Vector2 BoardAreaOffset = new(0f, 160f);

    public static Board Build(Element screen, BlockStyle[] blockStyles, GameController game, Element flightLayer)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var area = new Element("BoardArea").Stretch();
        area.AnchoredPosition = BoardAreaOffset;
        area.SetParent(screen);
        var board = BoardLayout.Build(area, blockStyles);
        var keys = board.Element.AddComponent<BoardKeyboardInput>();
        keys.board = board;
        HudLayout.Build(screen, board, game, flightLayer);
        OverlayLayout.Build(screen, game);
        return board;
    }
}
