/*
 * Holds the fixed colours and sizes that layout code reads when it builds the game screen.
 * Eight-digit colours end in their opacity, so a low last pair such as 14 gives a faint tint over
 * whatever lies behind.
 */
using Platform.UI;

namespace Quillmoor;

/// <summary>The game screen's own colours and sizes, on top of the shared <see cref="Theme"/>.</summary>
public static class ScreenLook
{
    public static readonly Color BoardPanelTop = Color.FromHex("#2B3366");
    public static readonly Color BoardPanelBottom = Color.FromHex("#1D2347");
    public static readonly Color BoardInnerTop = Color.FromHex("#161B37");
    public static readonly Color BoardInnerBottom = Color.FromHex("#10142B");
    public static readonly Color BoardRim = Color.FromHex("#FFFFFF1F");
    public static readonly Color Shelf = Color.FromHex("#0000002E");
    public static readonly Color ColumnBand = Color.FromHex("#FFFFFF09");
    public static readonly Color CellSocket = Color.FromHex("#FFFFFF0C");
    public static readonly Color BlockGloss = Color.FromHex("#FFFFFF2E");
    public static readonly Color Selection = Color.FromHex("#FFFFFFEE");
    public static readonly Color Spark = Color.White;
    public static readonly Color HammerHead = Color.FromHex("#FFD27A");
    public static readonly Color NextPad = Color.FromHex("#FFFFFF10");

    /// <summary>
    /// Fills both the top bar's round buttons and its pills, so a change shows on all of them.
    /// </summary>
    public static readonly Color Pill = Color.FromHex("#FFFFFF14");
    public static readonly Color PillEdge = Color.FromHex("#FFFFFF1A");
    public static readonly Color PriceTag = Color.FromHex("#0B0E20");
    public static readonly Color HammerButton = Color.FromHex("#FF8A4C");
    public static readonly Color SwapButton = Color.FromHex("#4C9DFF");
    public static readonly Color ReturnButton = Color.FromHex("#9A7CFF");
    public static readonly Color VideoButton = Color.FromHex("#37C978");
    /// <summary>
    /// Opacity CC is 204/255 = 0.8; the mode overlays fade from it to 0.55 towards the board, so a
    /// value below 0.55 would reverse the fade.
    /// </summary>
    public static readonly Color ModeShade = Color.FromHex("#05071ACC");
    public static readonly Color OverlayShade = Color.FromHex("#05071A80");
    public static readonly Color Cancel = Color.FromHex("#E5566B");

    public const float BlockRadius = 26f;
    public const float BlockLabelSize = 56f;
    public const float ScoreSize = 120f;
    /// <summary>
    /// Hammer and swap stand 170 apart, so 128 leaves 42 between them and more than 170 would
    /// overlap.
    /// </summary>
    public const float PowerUpDiameter = 128f;
}
