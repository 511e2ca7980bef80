using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Social;

/// <summary>
/// How the sign-in form looks: the game hands in its own, so the form sits on the card of its
/// popups, in their type and buttons. Positions are in the card's frame, its centre the origin.
/// </summary>
public interface ISignInLook
{
    /// <summary>The keyboard's focus ring.</summary>
    Color FocusRing { get; }

    /// <summary>Dims what lies under <paramref name="panel"/> and puts the card of <paramref name="size"/> on it; the form's pieces go on the card.</summary>
    Element Card(Element panel, Vector2 size);

    Label Text(Element card, string name, string text, SignInTextKind kind, Vector2 size, Vector2 position);

    TextField Field(Element card, string name, Vector2 size, Vector2 position, string placeholder);

    Button Button(Element card, string name, string caption, SignInButtonKind kind, Vector2 size, Vector2 position);
}
