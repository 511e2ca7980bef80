/*
 * Builds the popup's card: a hint line, two equal columns mirrored about the centre, and a keep
 * button in line with each. Build passes the popup's own device and account columns to Column,
 * which creates their labels empty and stores them there. ProgressChoicePopup.OnShowing fills
 * those labels later, so both columns must be wired before the popup is shown. The buttons lead to
 * OnKeepThisDevice and OnKeepTheAccount, which hide the popup and pass the choice on.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"progress_choice": this device's progress and the account's in two columns, each with its keep button.</summary>
internal static class ProgressChoicePopupLayout
{
    public const string KeepDeviceButtonName = "KeepDeviceProgressButton";
    public const string KeepAccountButtonName = "KeepAccountProgressButton";

    /// <summary>
    /// Distance of each column's centre from the card's centre. With a width of 400 the inner edges
    /// fall at -30 and 30, a gap of 60; widening the columns past 460 would make them overlap.
    /// </summary>
    private const float ColumnX = 230f;
    private const float ColumnWidth = 400f;

    public static ProgressChoicePopup Build()
    {
        var shell = PopupShell.Create("ProgressChoicePopup", 1120f, "Your Progress");
        var popup = shell.Attach<ProgressChoicePopup>();
        PopupWidgets.Line(shell, "Hint", "This device and your account differ.\nKeep one; the other is saved in a backup.", Theme.SmallSize, shell.BelowTitle - 30f, height: 110f);
        Column(shell, "Device", "This Device", -ColumnX, popup.device);
        Column(shell, "Account", "Your Account", ColumnX, popup.account);
        var keepDevice = PopupWidgets.Action(shell.Card, KeepDeviceButtonName, "Keep This", PopupWidgets.HalfButton with { X = ColumnWidth - 20f }, Theme.Accent, new Vector2(-ColumnX, -shell.Top + 110f), popup.OnKeepThisDevice);
        PopupWidgets.Action(shell.Card, KeepAccountButtonName, "Keep This", PopupWidgets.HalfButton with { X = ColumnWidth - 20f }, Theme.Secondary, new Vector2(ColumnX, -shell.Top + 110f), popup.OnKeepTheAccount);

        // no way out but a choice: the ring starts on this device's side, and Escape chooses nothing
        shell.Keys(keepDevice);
        return popup;
    }

    /// <summary>
    /// Creates one side's panel and hands its four value labels to the given column; the heading is
    /// fixed text, so nothing keeps a reference to it.
    /// </summary>
    private static void Column(PopupShell shell, string name, string heading, float x, ProgressChoicePopup.ProgressColumn column)
    {
        var panel = UiFactory.Panel(shell.Card, name + "Column", new Vector2(ColumnWidth, 620f), Theme.CardEdge.WithAlpha(0.45f), Theme.ButtonRadius, new Vector2(x, 0f));
        panel.RaycastTarget = false;
        var inside = new Vector2(ColumnWidth - 40f, 70f);
        UiFactory.Text(panel.Element, name + "Heading", heading, Theme.BodySize, inside, new Vector2(0f, 215f), Theme.Text);
        column.Best = PopupWidgets.OneLine(UiFactory.Text(panel.Element, name + "Best", string.Empty, Theme.BodySize, inside, new Vector2(0f, 95f), Theme.Gold));
        column.Diamonds = PopupWidgets.DiamondAmount(panel.Element, name + "Diamonds", string.Empty, Theme.BodySize, ColumnWidth - 80f, new Vector2(0f, -5f), Theme.Text);
        column.Level = PopupWidgets.OneLine(UiFactory.Text(panel.Element, name + "Level", string.Empty, Theme.BodySize, inside, new Vector2(0f, -105f), Theme.Text));
        column.Date = PopupWidgets.OneLine(UiFactory.Text(panel.Element, name + "Date", string.Empty, Theme.SmallSize, inside with { Y = 60f }, new Vector2(0f, -215f), Theme.TextMuted));
    }
}
