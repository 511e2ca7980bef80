/*
 * Holds the showcase's shared colours, parsed once when the type is initialised. Rows is also read
 * by fixed position: LoopingSequence takes index 5, #4ECDC4, as its cool colour, so reordering the
 * rows changes that block and cutting them to five or fewer makes its Start fail.
 */
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>The showcase's colours.</summary>
internal static class ShowcasePalette
{
    public static readonly Color SkyTop = Color.FromHex("#2B2E72");
    public static readonly Color SkyBottom = Color.FromHex("#101230");
    public static readonly Color Panel = Color.FromHex("#FFFFFF12");
    public static readonly Color Track = Color.FromHex("#FFFFFF1F");
    public static readonly Color Text = Color.White;
    public static readonly Color Muted = Color.FromHex("#AEB4F5");
    /// <summary>
    /// The same value as Rows[2], but written separately, so changing one leaves the other as it
    /// is.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#FFB347");
    public static readonly Color Button = Color.FromHex("#5B6CFF");
    public static readonly Color ButtonBottom = Color.FromHex("#4453E0");

    /// <summary>One warm-to-cool colour per row.</summary>
    public static readonly Color[] Rows =
    [
        Color.FromHex("#FF6B6B"),
        Color.FromHex("#FF8E53"),
        Color.FromHex("#FFB347"),
        Color.FromHex("#FFD93D"),
        Color.FromHex("#9BE15D"),
        Color.FromHex("#4ECDC4"),
        Color.FromHex("#45B7F5"),
        Color.FromHex("#7B8CFF"),
        Color.FromHex("#C77DFF"),
    ];
}
