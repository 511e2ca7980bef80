using Fernhollow;

namespace Quillmoor;

/// <summary>The range of new blocks has moved up: the block that was cleared from the board and the new top of the range.</summary>
public sealed class BlockEliminationPopup : Popup
{
    internal Block? newBlock;
    internal Block? eliminatedBlock;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        if (newBlock is not null)
        {
            PopupBlockView.Show(newBlock, PopupData.Style(inData, 0, PopupIds.BlockEliminated));
        }

        if (eliminatedBlock is not null)
        {
            PopupBlockView.Show(eliminatedBlock, PopupData.Style(inData, 1, PopupIds.BlockEliminated));
        }
    }
}
