using System.Numerics;
using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The sign-in form in the popups' own look: their dimmed backdrop and card, their type and
/// buttons, fields set into the card, and the same focus ring. While the form is open the popup
/// it was opened from steps out of sight, so one dimmed layer lies under the form and nothing else.
/// </summary>
public sealed class PopupSignInLook : ISignInLook
{
    private static readonly Color FieldFace = Color.FromHex("#1B2140");

    public Color FocusRing => Theme.Focus;

    public Element Card(Element panel, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.AddComponent<GroupOpacity>();
        panel.AddComponent<OverPopups>();
        UiFactory.Backdrop(panel);
        return UiFactory.Card(panel, "SignInCard", size, new Vector2(0f, PopupShell.Lift(size.Y)));
    }

    public Label Text(Element card, string name, string text, SignInTextKind kind, Vector2 size, Vector2 position)
    {
        var (fontSize, color, alignment) = kind switch
        {
            SignInTextKind.Title => (Theme.TitleSize, Theme.Text, TextAlignment.MiddleCenter),
            SignInTextKind.Caption => (Theme.SmallSize, Theme.TextMuted, TextAlignment.MiddleLeft),
            SignInTextKind.Message => (Theme.SmallSize + 4f, Theme.Gold, TextAlignment.MiddleCenter),
            _ => (Theme.BodySize, Theme.TextMuted, TextAlignment.MiddleCenter),
        };
        var label = UiFactory.Text(card, name, text, fontSize, size, position, color, alignment);
        label.RichText = false;
        label.Bold = kind is SignInTextKind.Title or SignInTextKind.Message;

        // the server's words for a refusal can run long: they wrap, and shrink to the box past two lines
        label.ShrinkToFit = kind is SignInTextKind.Message or SignInTextKind.Explanation;
        return label;
    }

    public TextField Field(Element card, string name, Vector2 size, Vector2 position, string placeholder)
    {
        var e = UiFactory.Node(card, name, size, position);
        var field = TextField.AddTo(e, Theme.BodySize + 4f, Theme.Text, FieldFace, placeholder);
        var edge = UiFactory.Panel(e, "Edge", size, Theme.CardEdge, 24f);
        edge.OutlineWidth = 4f;
        edge.RaycastTarget = false;
        return field;
    }

    public Button Button(Element card, string name, string caption, SignInButtonKind kind, Vector2 size, Vector2 position)
    {
        var color = kind switch
        {
            SignInButtonKind.Main => Theme.Accent,
            SignInButtonKind.Other => Theme.Secondary,
            _ => Theme.CardEdge,
        };
        var button = UiFactory.Button(card, name, caption, size, color, position);
        if (button.Element.Find("Text")?.GetComponent<Label>() is { } text)
        {
            PopupWidgets.OneLine(text);
        }

        button.Element.AddComponent(new Fernhollow.ButtonSound { soundId = PopupWidgets.ClickSound });
        return button;
    }
}
