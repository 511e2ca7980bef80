using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>The pieces popups are made of beyond the shared kit: captioned buttons with a glyph, amounts with their diamond, and the click sound.</summary>
internal static class PopupWidgets
{
    public const string ClickSound = "button_click";

    // the average advance of the game's font, in ems, for centring a caption beside its glyph
    private const float CaptionEm = 0.5f;
    private const float IconGap = 22f;
    private const int RayCount = 6;

    public static readonly Vector2 WideButton = new(640f, 150f);
    public static readonly Vector2 HalfButton = new(380f, 140f);

    private static readonly Color Ray = Theme.Text with { A = 0.07f };

    /// <summary>
    /// A big captioned button with its click sound, a glyph before the caption when one is
    /// named, and the authored binding <paramref name="onClick"/> when one is given.
    /// </summary>
    public static Button Action(Element parent, string name, string caption, Vector2 size, Color color, Vector2 position, Action? onClick, string? glyph = null)
    {
        var button = UiFactory.Button(parent, name, caption, size, color, position);
        if (glyph is not null && button.Element.Find("Text")?.GetComponent<Label>() is { } text)
        {
            // the glyph and the caption are centred together, the caption's width judged from its length
            var iconSide = size.Y * 0.42f;
            var room = size.X - 48f - iconSide - IconGap;
            var captionWidth = Math.Min(room, caption.Length * text.FontSize * CaptionEm);
            var left = -(iconSide + IconGap + captionWidth) / 2f;
            UiFactory.Icon(button.Element, "Icon", glyph, new Vector2(iconSide), Theme.Text, new Vector2(left + (iconSide / 2f), 0f));
            var captionLeft = left + iconSide + IconGap;
            var captionRight = (size.X / 2f) - 24f;
            text.Element.SizeDelta = new Vector2(captionRight - captionLeft, size.Y - 8f);
            text.Element.AnchoredPosition = new Vector2((captionLeft + captionRight) / 2f, 0f);
            text.Alignment = TextAlignment.MiddleLeft;
            text.WordWrap = false;
        }

        Bind(button, onClick);
        return button;
    }

    /// <summary>The button's click sound, and its authored binding when one is given.</summary>
    public static void Bind(Button button, Action? onClick)
    {
        if (onClick is not null)
        {
            button.OnClick.AddPersistentListener(onClick);
        }

        button.Element.AddComponent(new ButtonSound { soundId = ClickSound });
    }

    /// <summary>An amount of diamonds: the diamond glyph and, right of it, the label, together centred at <paramref name="position"/>.</summary>
    public static Label DiamondAmount(Element parent, string name, string text, float fontSize, float width, Vector2 position, Color? color = null)
    {
        var node = UiFactory.Node(parent, name + "Group", new Vector2(width, fontSize * 1.6f), position);
        var iconSide = fontSize * 1.1f;
        UiFactory.Icon(node, "Diamond", "diamond", new Vector2(iconSide), Theme.Diamond, new Vector2((-width / 2f) + (iconSide / 2f), 0f));
        var labelWidth = width - iconSide - 16f;
        return OneLine(UiFactory.Text(node, name, text, fontSize, new Vector2(labelWidth, fontSize * 1.6f), new Vector2((width / 2f) - (labelWidth / 2f), 0f), color, TextAlignment.MiddleLeft));
    }

    /// <summary>Keeps a number on one line, shrunk to its box however many digits it grows to.</summary>
    public static Label OneLine(Label label)
    {
        label.WordWrap = false;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>Faint rays of light that slowly turn behind a reward, with the start-up screen's turning shine.</summary>
    public static void Shine(Element parent, float side, Vector2 position)
    {
        var rays = UiFactory.Node(parent, "Shine", new Vector2(side), position);
        for (var i = 0; i < RayCount; i++)
        {
            var ray = UiFactory.Panel(rays, "Ray", new Vector2(side * 0.1f, side), Ray, side * 0.05f);
            ray.RaycastTarget = false;
            ray.Element.Rotation = i * (180f / RayCount);
        }

        rays.AddComponent<ShiningAnimation>();
    }

    /// <summary>A line of plain text across the card.</summary>
    public static Label Line(PopupShell shell, string name, string text, float fontSize, float y, Color? color = null, float height = 0f) =>
        UiFactory.Text(shell.Card, name, text, fontSize, new Vector2(PopupShell.Width - 120f, height > 0f ? height : fontSize * 1.8f), new Vector2(0f, y), color ?? Theme.TextMuted);
}
