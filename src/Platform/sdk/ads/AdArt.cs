/*
 * Builds unattached element trees for the two kinds of local ad panel, the full-window ad and the
 * bottom banner strip. Both draw their advertisement mark through one helper and embed an
 * AdShowcase row as artwork. Nothing here reacts to clicks or time: the buttons and the countdown
 * label go back through out parameters, and LocalAdProvider adds the click listeners, fills in the
 * text and puts the panel on the AdStage. Child elements take the panel's name as a prefix, so the
 * panels' parts can be told apart.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Ads;

/// <summary>Builds the local ads' panels from plain UI elements; every panel is marked as an advertisement.</summary>
internal static class AdArt
{
    public const string Mark = "Advertisement";

    // opaque: the game's board and texts must not show through a full-window ad
    private static readonly Color PanelColor = Color.FromHex("#1B1F2AFF");
    private static readonly Color BannerColor = Color.FromHex("#FFF4E0");
    private static readonly Color MarkColor = Color.FromHex("#FFD54A");
    private static readonly Color ButtonColor = Color.FromHex("#F2F2F2");

    /// <summary>A full-window panel that catches every tap; <paramref name="countdown"/> and <paramref name="close"/> are wired by the caller.</summary>
    public static Element FullScreen(string name, string headline, out Label countdown, out Button close, out Button artwork)
    {
        var panel = new Element(name).Stretch();
        panel.AddComponent(new Image { Color = PanelColor });

        // The top left corner holds the mark and the top right the close button, so the two do not
        // overlap.
        AddMark(panel, 48f, new Vector2(0f, 1f), new Vector2(40f, -40f));

        close = AddButton(panel, name + "Close", "Close", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(220f, 100f));

        // the keyboard closes the ad once it may be closed; no key ever follows the ad's link
        close.Element.AddComponent(new KeyShortcut { Key = Input.Key.Escape });
        close.Element.AddComponent(new KeyShortcut { Key = Input.Key.Enter });

        var title = panel.AddChild(name + "Headline");
        title.Anchor = new Vector2(0.5f, 0.72f);
        title.SizeDelta = new Vector2(960f, 160f);
        title.AddComponent(new Label { Text = headline, FontSize = 76f, Bold = true, Color = Color.White });

        var stage = panel.AddChild(name + "Artwork");
        stage.Anchor = new Vector2(0.5f, 0.5f);
        stage.SizeDelta = new Vector2(960f, 360f);
        // A clear image is not seen but gives the button an area as large as the stage, behind the
        // showcase, whose tiles do not take raycasts.
        stage.AddComponent(new Image { Color = Color.Clear });
        artwork = stage.AddComponent<Button>();
        // Five blocks of 160 with four gaps of 24 make a row 896 wide, which fits the stage's 960.
        AdShowcase.Build(stage, name + "Showcase", 5, 160f, 24f);

        var note = panel.AddChild(name + "Note");
        note.Anchor = new Vector2(0.5f, 0.34f);
        note.SizeDelta = new Vector2(900f, 140f);
        note.AddComponent(new Label { Text = "A local ad, shown in place of an ad network's.", FontSize = 40f, Color = Color.FromHex("#B8BFCC") });

        var count = panel.AddChild(name + "Countdown");
        count.Anchor = new Vector2(0.5f, 0.2f);
        count.SizeDelta = new Vector2(900f, 120f);
        // The label starts without text; the caller must fill it and keep it up to date.
        countdown = count.AddComponent(new Label { FontSize = 56f, Color = Color.White });
        return panel;
    }

    /// <summary>The bottom banner strip, <paramref name="height"/> canvas units high.</summary>
    public static Element Banner(string name, float height, out Button artwork)
    {
        // The anchors span the parent's bottom edge, so the zero width in SizeDelta adds nothing
        // to the parent's full width, and the pivot makes the strip grow upwards from that edge.
        var strip = new Element(name)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(1f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            SizeDelta = new Vector2(0f, height),
        };
        strip.AddComponent(new Image { Color = BannerColor });
        artwork = strip.AddComponent<Button>();
        AddMark(strip, 28f, new Vector2(0f, 1f), new Vector2(12f, -8f));
        // The blocks scale with the strip: a height of 160 gives blocks of 89.6, and the row is
        // then lowered by 12.8 to leave room for the mark at the top.
        var showcase = AdShowcase.Build(strip, name + "Showcase", 6, height * 0.56f, 14f);
        showcase.AnchoredPosition = new Vector2(0f, -height * 0.08f);
        return strip;
    }

    /// <summary>
    /// Anchor and pivot share the corner, so the offset is the distance between the two corners and
    /// must point inwards: right and down for the top left. The box follows the font size: 48 gives
    /// 384 by 76.8. Its image ignores raycasts, so the mark's background does not block the button
    /// beneath it.
    /// </summary>
    private static void AddMark(Element parent, float fontSize, Vector2 corner, Vector2 offset)
    {
        var mark = parent.AddChild(parent.Name + "Mark");
        mark.Anchor = corner;
        mark.Pivot = corner;
        mark.AnchoredPosition = offset;
        mark.SizeDelta = new Vector2(fontSize * 8f, fontSize * 1.6f);
        mark.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = fontSize * 0.4f, Color = MarkColor, RaycastTarget = false });
        var text = mark.AddChild("Text");
        text.Stretch();
        text.AddComponent(new Label { Text = Mark, FontSize = fontSize, Bold = true, Color = Color.FromHex("#1B1F2A"), WordWrap = false, ShrinkToFit = true });
    }

    /// <summary>
    /// Places the button by the same corner rule as the mark: from the top right, a negative x and
    /// a negative y move it inwards.
    /// </summary>
    private static Button AddButton(Element parent, string name, string text, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var e = parent.AddChild(name);
        e.Anchor = corner;
        e.Pivot = corner;
        e.AnchoredPosition = offset;
        e.SizeDelta = size;
        e.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 30f, Color = ButtonColor });
        var caption = e.AddChild("Text");
        caption.Stretch();
        caption.AddComponent(new Label { Text = text, FontSize = 44f, Bold = true, Color = Color.FromHex("#1B1F2A"), WordWrap = false });
        return e.AddComponent<Button>();
    }
}
