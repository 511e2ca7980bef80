/*
 * Lays out the settings card from top to bottom and gives SettingsPopup its links, toggles and
 * switch faces. Each switch is a clear panel carrying the Toggle, with an on face and an off face
 * stacked over it by SwitchFace. Both faces are built here, and the popup's OnShowing and change
 * handlers pick the one to show.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"settings": the sound-effects switch with its two icons, the rate, privacy and contact buttons, and the usage-data switch.</summary>
internal static class SettingsPopupLayout
{
    public const string CloseButtonName = "SettingsCloseButton";
    public const string SoundToggleName = "SoundToggle";
    public const string RateButtonName = "SettingsRateButton";
    public const string PrivacyButtonName = "SettingsPrivacyButton";
    public const string ContactButtonName = "SettingsContactButton";
    public const string UsageToggleName = "UsageDataToggle";

    private static readonly Vector2 ToggleSize = new(220f, 110f);

    public static SettingsPopup Build(PopupContent content)
    {
        var shell = PopupShell.Create("SettingsPopup", 1120f, "Settings");
        var popup = shell.Attach<SettingsPopup>();
        popup.links = content.Links;
        var close = shell.CloseButton(CloseButtonName, () => popup.Hide(false));
        shell.Keys(close, close);

        // Height of the sound row; the rows below are measured from it, so changing it moves them
        // all together.
        var y = shell.BelowTitle - 70f;
        UiFactory.Text(shell.Card, "SoundCaption", "Sound effects", Theme.BodySize, new Vector2(480f, 100f), new Vector2(-150f, y), Theme.Text, TextAlignment.MiddleLeft);
        // The panel is invisible and serves as the switch's area; what the player sees are the two
        // faces on it.
        var toggle = UiFactory.Panel(shell.Card, SoundToggleName, ToggleSize, Color.Clear, 0f, new Vector2(260f, y));
        popup.sound = toggle.Element.AddComponent<Toggle>();
        popup.soundOnIcon = SwitchFace(toggle.Element, "SoundOn", "sound_on", Theme.Accent, Theme.Text, on: true);
        popup.soundOffIcon = SwitchFace(toggle.Element, "SoundOff", "sound_off", Theme.CardEdge, Theme.TextMuted, on: false);

        var size = new Vector2(640f, 140f);
        // The three buttons are 170 apart and 140 high, which leaves 30 between them.
        PopupWidgets.Action(shell.Card, RateButtonName, "Rate Us", size, Theme.Secondary, new Vector2(0f, y - 200f), popup.OnRateUsClick, "star");
        PopupWidgets.Action(shell.Card, PrivacyButtonName, "Privacy Policy", size, Theme.CardEdge, new Vector2(0f, y - 370f), popup.OnViewPrivacyPolicyClick, "lock");
        PopupWidgets.Action(shell.Card, ContactButtonName, "Contact Us", size, Theme.CardEdge, new Vector2(0f, y - 540f), popup.OnContactClick, "mail");

        var usageY = y - 720f;
        UiFactory.Text(shell.Card, "UsageCaption", "Send usage data", Theme.BodySize, new Vector2(480f, 100f), new Vector2(-150f, usageY), Theme.Text, TextAlignment.MiddleLeft);
        var usage = UiFactory.Panel(shell.Card, UsageToggleName, ToggleSize, Color.Clear, 0f, new Vector2(260f, usageY));
        popup.usageData = usage.Element.AddComponent<Toggle>();
        popup.usageOnIcon = SwitchFace(usage.Element, "UsageOn", "check", Theme.Accent, Theme.Text, on: true);
        popup.usageOffIcon = SwitchFace(usage.Element, "UsageOff", "close", Theme.CardEdge, Theme.TextMuted, on: false);
        return popup;
    }

    /// <summary>
    /// One face of the switch: a coloured pill with its round knob at the end of its state
    /// (right when on, left when off), as a switch is read at a glance, and the glyph of the
    /// state in the room the knob leaves.
    /// </summary>
    internal static Element SwitchFace(Element toggle, string name, string glyph, Color pill, Color ink, bool on)
    {
        var face = UiFactory.Panel(toggle, name, ToggleSize, pill, ToggleSize.Y / 2f);
        // Face and knob ignore the pointer, leaving the press to the panel that holds the toggle.
        face.RaycastTarget = false;
        var side = on ? 1f : -1f;
        // Leaves a margin of 8 above and below the knob: 110 - 16 = 94.
        var knobSide = ToggleSize.Y - 16f;
        // Keeps the same margin of 8 at the pill's end: 110 - 8 - 47 = 55, so the knob of the on
        // face spans 8 to 102 in a half-width of 110.
        var travel = (ToggleSize.X / 2f) - 8f - (knobSide / 2f);
        var knob = UiFactory.Panel(face.Element, "Knob", new Vector2(knobSide), Theme.Text, 0f, new Vector2(side * travel, 0f));
        knob.Shape = ImageShape.Ellipse;
        knob.RaycastTarget = false;
        // What the knob and both end margins leave free: 220 - 94 - 16 = 110.
        var room = ToggleSize.X - knobSide - 16f;
        // The glyph sits opposite the knob, in the middle of the free room: 110 - 8 - 55 = 47 from
        // the centre, to the left when on. Its side is the smaller of 64 and 98, so 64 here; the
        // second figure only matters for a smaller switch.
        UiFactory.Icon(face.Element, "Icon", glyph, new Vector2(Math.Min(64f, room - 12f)), ink, new Vector2(-side * (ToggleSize.X / 2f - 8f - (room / 2f)), 0f));
        return face.Element;
    }
}
