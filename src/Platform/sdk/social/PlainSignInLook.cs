/*
 * Builds the sign-in form from flat colours and rounded rectangles, holding no state between
 * calls. SignInPanel.Show calls Card first, because the element it returns is the parent that
 * Text, Field and Button need. Those three position a child through Place, then add their own
 * components to it; the caller wires clicks and submits.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Social;

/// <summary>The sign-in form's look when the game gives none: a dark card, white fields, plain type.</summary>
public sealed class PlainSignInLook : ISignInLook
{
    private static readonly Color Ink = Color.FromHex("#14213D");
    private static readonly Color Paper = Color.FromHex("#E5E9F0");

    public Color FocusRing => Color.White;

    public Element Card(Element panel, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(panel);
        // The tint goes on the panel, not the card, so it fills the panel's whole area around the
        // card.
        panel.AddComponent(new Image { Color = Color.FromHex("#05071299") });
        var card = panel.AddChild("SignInCard");
        card.SizeDelta = size;
        card.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40f, Color = Ink });
        return card;
    }

    public Label Text(Element card, string name, string text, SignInTextKind kind, Vector2 size, Vector2 position)
    {
        var e = Place(card, name, size, position);
        var color = kind == SignInTextKind.Message ? Color.FromHex("#FFB4A2") : kind == SignInTextKind.Title ? Color.White : Paper;
        // Explanation and Message share the default 42; colour and bold type set them apart.
        var fontSize = kind switch { SignInTextKind.Title => 80f, SignInTextKind.Caption => 36f, _ => 42f };
        var alignment = kind == SignInTextKind.Caption ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter;
        // With rich text off, markup characters in a message set later show as typed.
        return e.AddComponent(new Label { Text = text, FontSize = fontSize, Bold = kind is SignInTextKind.Title or SignInTextKind.Message, Color = color, Alignment = alignment, RichText = false });
    }

    public TextField Field(Element card, string name, Vector2 size, Vector2 position, string placeholder) =>
        TextField.AddTo(Place(card, name, size, position), 52f, Ink, Color.White, placeholder);

    public Button Button(Element card, string name, string caption, SignInButtonKind kind, Vector2 size, Vector2 position)
    {
        var e = Place(card, name, size, position);
        // The last arm takes Cancel and would also take a kind added later.
        var color = kind switch { SignInButtonKind.Main => Color.FromHex("#FCA311"), SignInButtonKind.Other => Paper, _ => Color.FromHex("#8D99AE") };
        e.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40f, Color = color });
        // A long caption stays on one line and shrinks instead of wrapping.
        e.AddChild("Text").Stretch().AddComponent(new Label { Text = caption, FontSize = 46f, Bold = true, Color = Ink, WordWrap = false, ShrinkToFit = true });
        return e.AddComponent<Button>();
    }

    private static Element Place(Element card, string name, Vector2 size, Vector2 position)
    {
        // For the title, SignInPanel passes y = 1120 / 2 - 100 = 460, measured from the card's
        // centre.
        var e = card.AddChild(name);
        e.SizeDelta = size;
        e.AnchoredPosition = position;
        return e;
    }
}
