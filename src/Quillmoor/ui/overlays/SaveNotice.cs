using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A short notice at the top of the window for as long as the player's progress is not being
/// saved (a full disk, a save file that is a folder, a data folder that cannot be written, a
/// credential store that cannot be read or written, so the account's password is not kept),
/// with where the log that says why is kept. It never takes the pointer, so play goes on.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ElementName = "SaveNotice";
    public const string Heading = "Progress is not being saved.";

    private static readonly Vector2 Size = new(1000f, 170f);

    // authored: the game whose profile is watched and the notice's panel
    internal GameController? game;
    internal Element? panel;

    /// <summary>The notice's text: the heading, then where the log is, when there is a log file.</summary>
    public static string TextFor(string? logPath) =>
        Heading + "\n" + (logPath is null ? "The log on standard error says why." : "The log at " + logPath + " says why.");

    /// <summary>Builds the notice, hidden, at the top of <paramref name="parent"/>.</summary>
    public static SaveNotice Build(Element parent, GameController game, string? logPath)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new Element(ElementName).Stretch();
        root.SetParent(parent);
        var top = (Canvas.DefaultSize.Y - Size.Y) / 2f - 24f;
        var face = UiFactory.Panel(root, "Panel", Size, Theme.Danger, Theme.ButtonRadius, new Vector2(0f, top));
        face.RaycastTarget = false;
        var label = UiFactory.Text(face.Element, "Text", TextFor(logPath), Theme.SmallSize, Size - new Vector2(48f, 16f));
        label.RaycastTarget = false;
        label.ShrinkToFit = true;
        face.Element.SetActive(false);
        var notice = root.AddComponent<SaveNotice>();
        notice.game = game;
        notice.panel = face.Element;
        return notice;
    }

    protected override void Update()
    {
        var profile = game?.PlayerProfile;
        var failing = profile is not null && (profile.IsSaveFailing || profile.IsCredentialStoreFailing);
        if (panel is not null && panel.ActiveSelf != failing)
        {
            panel.SetActive(failing);
        }
    }
}
