using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Tells the player, in the window, when this start had to give up their backend account (its
/// password was lost and nothing could bring it back): what was lost and what was kept. It shows
/// below the save notice for a while, and never takes the pointer, so play goes on.
/// </summary>
public sealed class AccountNotice : Component
{
    public const string ElementName = "AccountNotice";

    /// <summary>Seconds of game time the notice stays once shown.</summary>
    public const float ShownSeconds = 15f;

    private static readonly Vector2 Size = new(1000f, 230f);

    // authored: the game whose profile is watched, the notice's panel and its text
    internal GameController? game;
    internal Element? panel;
    internal Label? label;

    private float shownFor = -1f;

    /// <summary>The notice's text for the account given up and the one that took its place.</summary>
    public static string TextFor(string lost, string replacement) =>
        $"The password of your account {lost} was lost, so the leaderboard knows you as {replacement} from now on. " +
        "Your game, diamonds and best score on this computer are kept.";

    /// <summary>Builds the notice, hidden, near the top of <paramref name="parent"/>.</summary>
    public static AccountNotice Build(Element parent, GameController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new Element(ElementName).Stretch();
        root.SetParent(parent);
        var top = (Canvas.DefaultSize.Y - Size.Y) / 2f - 220f;
        var face = UiFactory.Panel(root, "Panel", Size, Theme.Danger, Theme.ButtonRadius, new Vector2(0f, top));
        face.RaycastTarget = false;
        var text = UiFactory.Text(face.Element, "Text", string.Empty, Theme.SmallSize, Size - new Vector2(48f, 16f));
        text.RaycastTarget = false;
        text.ShrinkToFit = true;
        face.Element.SetActive(false);
        var notice = root.AddComponent<AccountNotice>();
        notice.game = game;
        notice.panel = face.Element;
        notice.label = text;
        return notice;
    }

    protected override void Update()
    {
        if (panel is null || shownFor >= ShownSeconds)
        {
            return;
        }

        if (shownFor < 0f)
        {
            if (game?.PlayerProfile?.LostAccount is not { } lost)
            {
                return;
            }

            label?.Text = TextFor(lost.Lost, lost.Replacement);
            panel.SetActive(true);
            shownFor = 0f;
            return;
        }

        shownFor += World.Clock.DeltaTime;
        if (shownFor >= ShownSeconds)
        {
            panel.SetActive(false);
        }
    }
}
