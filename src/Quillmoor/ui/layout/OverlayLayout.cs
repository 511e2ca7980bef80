using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the two overlays over the board at the start of a game, each a full-screen tap area
/// (Space or Enter work as the tap): the tutorial with its pulsing circle and sliding hand, and
/// tap-to-start with its pulsing label. Both start hidden; the game flow shows the one it needs.
/// </summary>
public static class OverlayLayout
{
    /// <summary>Canvas point of the tutorial's circle: the entry cell of the middle column.</summary>
    public static readonly Vector2 CircleCentre = new(540f, 535f);

    /// <summary>Where the hand rests, from the circle's centre, before it slides 100 units down.</summary>
    public static readonly Vector2 HandOffset = new(45f, 40f);

    public static void Build(Element screen, GameController game)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(game);
        BuildTutorial(screen, game);
        BuildTapToStart(screen, game);
    }

    private static void BuildTutorial(Element screen, GameController game)
    {
        var overlay = TapArea(screen, GameController.TutorialName, game.OnTapToStartTutorial);
        var tutorial = overlay.AddComponent<Tutorial>();

        var card = UiFactory.Panel(overlay, "Card", new Vector2(880f, 290f), Theme.Card with { A = 0.94f }, Theme.CardRadius, Place.At(540f, 1060f)).Element;
        UiFactory.Text(card, "Title", "Tap a column to drop a block", 50f, new Vector2(820f, 80f), new Vector2(0f, 78f)).Bold = true;
        UiFactory.Text(card, "Body", "Equal numbers that touch merge into one bigger number. Tap to begin!", 38f, new Vector2(780f, 130f), new Vector2(0f, -36f), Theme.TextMuted);

        var circle = UiFactory.Node(overlay, "Circle", new Vector2(170f), Place.At(CircleCentre.X, CircleCentre.Y));
        var disc = circle.AddComponent<Image>();
        disc.Shape = ImageShape.Ellipse;
        disc.Color = Color.White with { A = 0.18f };
        disc.RaycastTarget = false;
        var ring = UiFactory.Node(circle, "Ring", new Vector2(170f)).AddComponent<Image>();
        ring.Shape = ImageShape.Ellipse;
        ring.OutlineWidth = 6f;
        ring.Color = Color.White with { A = 0.85f };
        ring.RaycastTarget = false;

        // above and right of the circle: its slide down ends at the circle and never reaches
        // the next blocks under the board
        var hand = UiFactory.Icon(overlay, "Hand", "hand", new Vector2(170f), Color.White, Place.At(CircleCentre.X + HandOffset.X, CircleCentre.Y + HandOffset.Y));
        tutorial.circle = circle;
        tutorial.hand = hand.Element;
        overlay.SetActive(false);
        game.tutorial = overlay;
    }

    private static void BuildTapToStart(Element screen, GameController game)
    {
        var overlay = TapArea(screen, GameController.TapToStartName, game.OnTapToStart);
        overlay.AddComponent<TapToStart>();
        // the prompt stays readable over a full board of bright tiles
        var backing = UiFactory.Panel(overlay, "PromptBacking", new Vector2(980f, 340f), Theme.Card with { A = 0.96f }, Theme.CardRadius, Place.At(540f, 1055f));
        backing.RaycastTarget = false;
        var label = UiFactory.Text(overlay, "Prompt", "Tap to continue", 72f, new Vector2(900f, 130f), Place.At(540f, 985f));
        label.Bold = true;
        label.WordWrap = false;
        UiFactory.Icon(overlay, "Play", "play", new Vector2(120f), Theme.Text with { A = 0.9f }, Place.At(540f, 1130f));
        overlay.SetActive(false);
    }

    private static Element TapArea(Element screen, string name, Action onTap)
    {
        var overlay = Place.Layer(screen, name);
        var shade = overlay.AddComponent<Image>();
        shade.Color = ScreenLook.OverlayShade;
        overlay.AddComponent<Button>().OnClick.AddListener(onTap);
        overlay.AddComponent<KeyboardTap>();
        overlay.AddComponent<UnderPopups>();
        return overlay;
    }
}
