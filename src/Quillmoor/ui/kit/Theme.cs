using Platform.UI;

namespace Quillmoor;

/// <summary>The game's palette and type sizes, shared by the game screen and every popup.</summary>
public static class Theme
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B2140");
    public static readonly Color BackgroundBottom = Color.FromHex("#0E1124");
    public static readonly Color Card = Color.FromHex("#2A3161");
    public static readonly Color CardEdge = Color.FromHex("#3C4682");
    public static readonly Color Backdrop = Color.FromHex("#05071299");
    public static readonly Color Text = Color.FromHex("#F4F6FF");
    public static readonly Color TextMuted = Color.FromHex("#A9B0D6");
    public static readonly Color Accent = Color.FromHex("#37C978");
    public static readonly Color AccentDark = Color.FromHex("#23995A");
    public static readonly Color Secondary = Color.FromHex("#4C7DF0");
    public static readonly Color Danger = Color.FromHex("#E5566B");
    public static readonly Color Gold = Color.FromHex("#FFC94A");
    public static readonly Color Diamond = Color.FromHex("#5FE3F5");
    public static readonly Color Shadow = Color.FromHex("#00000059");

    /// <summary>The keyboard's focus ring: white, bright on every button and the card, and unlike the gold of a selection.</summary>
    public static readonly Color Focus = Color.FromHex("#FFFFFF");

    public const float TitleSize = 84f;
    public const float HeadingSize = 60f;
    public const float BodySize = 44f;
    public const float SmallSize = 34f;
    public const float ButtonRadius = 44f;
    public const float CardRadius = 48f;
}
