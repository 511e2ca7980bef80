using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The frame every popup layout starts from: a full-screen element with a group opacity (for
/// the fade), the dimmed backdrop that keeps the game underneath from being touched, and the
/// window with its rounded card and title. The window is the rectangle the opening zoom scales,
/// so the card and its shadow grow together while the backdrop stays put.
/// </summary>
internal sealed class PopupShell
{
    public const float Width = 920f;

    /// <summary>
    /// The band a popup sits in between the HUD's best-score pill and the power-up buttons, in
    /// canvas units from the bottom: a card that fits is lifted clear of the buttons rather than
    /// cut across them; a taller one (the leaderboard) hangs from the band's top and reaches past
    /// the whole row instead, so no card's edge runs through the score or a button.
    /// </summary>
    public const float BandBottom = 420f;
    public const float BandTop = 1545f;

    private const float CanvasCentre = 960f;
    private const float TitleHeight = 120f;
    private const float TitleTopMargin = 40f;

    private PopupShell(Element root, Element window, Element card, Label title, Vector2 size)
    {
        Root = root;
        Window = window;
        Card = card;
        Title = title;
        Size = size;
    }

    public Element Root { get; }
    public Element Window { get; }
    public Element Card { get; }
    public Label Title { get; }
    public Vector2 Size { get; }

    /// <summary>The y of the card's top edge, in the card's frame.</summary>
    public float Top => Size.Y / 2f;

    /// <summary>The y just under the title, in the card's frame.</summary>
    public float BelowTitle => Top - TitleTopMargin - TitleHeight;

    /// <summary>How far above the screen's middle a card of <paramref name="height"/> sits to stay in the band.</summary>
    public static float Lift(float height) =>
        height <= BandTop - BandBottom ? Math.Max(0f, BandBottom + (height / 2f) - CanvasCentre) : BandTop - (height / 2f) - CanvasCentre;

    public static PopupShell Create(string name, float height, string title)
    {
        var size = new Vector2(Width, height);
        var root = new Element(name).Stretch();
        root.AddComponent<GroupOpacity>();
        UiFactory.Backdrop(root);
        var window = UiFactory.Node(root, "Window", size, new Vector2(0f, Lift(height)));
        var card = UiFactory.Card(window, "Card", size);
        var label = UiFactory.Text(card, "Title", title, Theme.TitleSize, new Vector2(Width - 200f, TitleHeight), new Vector2(0f, (height / 2f) - TitleTopMargin - (TitleHeight / 2f)));
        return new PopupShell(root, window, card, label, size);
    }

    /// <summary>Adds the popup's component to the frame; its zoom scales the window.</summary>
    public T Attach<T>()
        where T : Popup, new()
    {
        var popup = Root.AddComponent<T>();
        popup.rect = Window;
        return popup;
    }

    /// <summary>
    /// The popup's keys: the focus ring starts on <paramref name="main"/>, and Escape presses the
    /// first of <paramref name="cancels"/> that is shown (the popup's own close, back or refusal).
    /// </summary>
    public FocusGroup Keys(Button? main, params Button[] cancels)
    {
        var keys = Root.AddComponent<FocusGroup>();
        keys.Main = main;
        keys.RingColor = Theme.Focus;
        foreach (var cancel in cancels)
        {
            keys.AddCancel(cancel);
        }

        return keys;
    }

    /// <summary>A round close control in the card's upper right corner.</summary>
    public Button CloseButton(string name, Action onClick)
    {
        var position = new Vector2((Width / 2f) - 70f, Top - 70f);
        var button = UiFactory.RoundButton(Card, name, "close", 96f, Theme.CardEdge, position);
        PopupWidgets.Bind(button, onClick);
        return button;
    }
}
