using Fernhollow;

namespace Quillmoor;

/// <summary>
/// Where the game flow's decisions are played out: the game's screens (popups, board animations,
/// HUD, analytics) or the simulator, which answers the popups itself. The flow calls these in
/// the order the player meets them.
/// </summary>
public interface IGameFlowStage
{
    /// <summary>The board's grid of record, or null before the game has started on a board.</summary>
    BoardModel? Model { get; }

    /// <summary>Opens a popup; the flow has already changed the record it shows.</summary>
    void Open(FlowPopup popup);

    /// <summary>A power below the one reached came into the record without being made: its analytics event.</summary>
    void LevelReached(int power);

    /// <summary>A merge made a block of the top power.</summary>
    void TopPowerReached();

    /// <summary>"block_present" has opened for <paramref name="power"/>: the prices and the return button follow, and the return mark goes.</summary>
    void NewBlockPresented(int power);

    /// <summary>Removes the blocks of powers 1 to <paramref name="power"/> and settles the gaps, without a turn.</summary>
    void RemoveRetired(int power);

    /// <summary>Raises the block of the cell one power; its value counts to the score.</summary>
    void Double(CellIndex cell);

    /// <summary>The board continues: the smallest block of each column goes and a turn settles it.</summary>
    void Continue();

    /// <summary>"block_eliminated" has closed: both next blocks are drawn again from the current range and a turn settles the board.</summary>
    void SettleAfterRemoval();
}
