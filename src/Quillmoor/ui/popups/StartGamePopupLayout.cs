/*
 * Builds the start card from StartGamePopup.Offers, one slot for each offer, with the play button
 * below. A slot's button tells the popup which power was chosen, and the popup finds the slots
 * again through the StartMenuBlock each one carries. Play then pays the price the popup looks up
 * for that power, not the text shown in the slot.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"start_game": the title, the row of four starting blocks with their prices, and the play button.</summary>
internal static class StartGamePopupLayout
{
    public const string PlayButtonName = "StartGamePlayButton";
    public const string BlockNamePrefix = "StartBlock";

    private const float SlotWidth = 180f;
    private const float SlotStep = 212f;
    private const float BlockSide = 150f;

    public static StartGamePopup Build(PopupContent content)
    {
        var shell = PopupShell.Create("StartGamePopup", 960f, "New Game");
        var popup = shell.Attach<StartGamePopup>();
        // Only the first text: the popup's OnEnable replaces it with the daily or the regular
        // line.
        popup.hint = PopupWidgets.Line(shell, "Hint", StartGamePopup.RegularStart, Theme.BodySize, shell.BelowTitle - 20f);

        var row = UiFactory.Node(shell.Card, "Blocks", new Vector2(PopupShell.Width, 300f), new Vector2(0f, 10f));
        var offers = StartGamePopup.Offers;
        for (var i = 0; i < offers.Count; i++)
        {
            // Centres the row for whatever number of offers there is: four give -318, -106, 106
            // and 318. A step of 212 leaves 32 between slots 180 wide.
            var x = (i - ((offers.Count - 1) / 2f)) * SlotStep;
            Slot(row, content, popup, offers[i].PowerNumber, offers[i].Cost, new Vector2(x, 0f));
        }

        var play = PopupWidgets.Action(shell.Card, PlayButtonName, "Play", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 140f), popup.OnPlayButtonClick, "play");

        // a game starts only through Play, so Escape has nothing to cancel here
        shell.Keys(play);
        return popup;
    }

    /// <summary>
    /// Builds one offer: the press area, the frame, the block picture and the price.
    /// </summary>
    private static void Slot(Element row, PopupContent content, StartGamePopup popup, int power, int cost, Vector2 position)
    {
        var slot = UiFactory.Node(row, BlockNamePrefix + power.ToString(CultureInfo.InvariantCulture), new Vector2(SlotWidth, 290f), position);
        var hit = slot.AddComponent<Image>();
        // A clear image gives the button the whole slot as its press area without drawing
        // anything.
        hit.Color = Color.Clear;
        var button = slot.AddComponent<Button>();
        PopupWidgets.Bind(button, () => popup.OnBlockClick(power));
        // The popup compares this number with the chosen one to select or deselect the slot, and
        // on a daily game leaves only power 1 active.
        slot.AddComponent<StartMenuBlock>().powerNumber = power;

        var frame = UiFactory.Panel(slot, StartMenuBlock.FrameName, new Vector2(SlotWidth, 290f), Theme.Gold, 32f);
        frame.OutlineWidth = 6f;
        frame.RaycastTarget = false;
        // Starts hidden, so no slot looks chosen before the popup makes its first selection.
        frame.Element.SetActive(false);

        var block = PopupBlockView.Create(slot, "Block", BlockSide, new Vector2(0f, 45f));
        PopupBlockView.Show(block, content.Style(power));
        // A price of zero reads "Free" in muted text instead of a diamond amount of 0.
        if (cost == 0)
        {
            UiFactory.Text(slot, "Cost", "Free", Theme.SmallSize, new Vector2(SlotWidth, 60f), new Vector2(0f, -95f), Theme.TextMuted);
        }
        else
        {
            PopupWidgets.DiamondAmount(slot, "Cost", cost.ToString(CultureInfo.InvariantCulture), Theme.SmallSize, 130f, new Vector2(0f, -95f), Theme.Text);
        }
    }
}
