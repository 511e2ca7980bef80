/*
 * Builds the continue offer: a countdown ring, a watch button and a refusal. The ring is three
 * stacked ellipses, of which the popup's Update changes only the gold one. The buttons are wired
 * here rather than in the popup, and the parts the countdown needs are handed over at the end.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"game_over_ad": the radial countdown around its seconds, the watch button and the refusal.</summary>
internal static class GameOverAdPopupLayout
{
    public const string WatchButtonName = "GameOverAdWatchButton";
    public const string CancelButtonName = "GameOverAdCancelButton";

    private const float Ring = 300f;

    public static GameOverAdPopup Build()
    {
        var shell = PopupShell.Create("GameOverAdPopup", 1040f, "Continue?");
        var popup = shell.Attach<GameOverAdPopup>();
        PopupWidgets.Line(shell, "Hint", "The board is full", Theme.BodySize, shell.BelowTitle - 10f);

        var ringCentre = new Vector2(0f, 60f);
        var track = UiFactory.Panel(shell.Card, "CooldownTrack", new Vector2(Ring), Theme.CardEdge, 0f, ringCentre);
        track.Shape = ImageShape.Ellipse;
        track.RaycastTarget = false;
        var cooldown = UiFactory.Panel(shell.Card, "Cooldown", new Vector2(Ring), Theme.Gold, 0f, ringCentre);
        cooldown.Shape = ImageShape.Ellipse;
        // Lets the popup empty the ellipse as a sweep by lowering FillAmount from 1 to 0; the
        // track beneath shows where the gold is gone.
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.RaycastTarget = false;
        // Card-coloured and added after the gold, it covers the middle: 300 - 56 = 244 across,
        // which leaves a band 28 wide.
        var hole = UiFactory.Panel(shell.Card, "CooldownHole", new Vector2(Ring - 56f), Theme.Card, 0f, ringCentre);
        hole.Shape = ImageShape.Ellipse;
        hole.RaycastTarget = false;
        // Cut to whole seconds as the popup's ShowSeconds does, so the default wait of 5 reads
        // "5".
        var seconds = UiFactory.Text(shell.Card, "CooldownText", ((int)popup.waitTime).ToString(CultureInfo.InvariantCulture), 130f, new Vector2(Ring - 60f), ringCentre);
        seconds.Bold = true;

        var watch = PopupWidgets.Action(shell.Card, WatchButtonName, "Continue", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -220f), popup.OnWatchButtonClick, "video");
        // A second handler on the same button: the popup's own only hides the button, and this one
        // tells the game flow. Instance is looked up at the click, not while building.
        watch.OnClick.AddPersistentListener(() => GameController.Instance?.OnGameOverAdVideoWatchButtonClick());
        var cancel = PopupWidgets.Action(shell.Card, CancelButtonName, "No, thanks", PopupWidgets.HalfButton, Theme.CardEdge, new Vector2(0f, -shell.Top + 110f), popup.OnCancelButtonClick);
        shell.Keys(watch, cancel);

        popup.watchButton = watch;
        // Without this image the popup's Update returns at once, and the countdown would never end
        // the game.
        popup.cooldown = cooldown;
        popup.cooldownText = seconds;
        return popup;
    }
}
