using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>What the held pointer shows: the column highlight and the landing preview.</summary>
public sealed partial class Board
{
    public const float PhantomOpacity = 0.33f;

    // the block the pointer is over while a power-up is armed, lit as the one it would hit
    private CellIndex? targetCell;

    /// <summary>
    /// While the pointer is down in normal mode, highlights its column and previews the landing
    /// cell; while the hammer or the swap is armed, lights the block under it, down or not.
    /// </summary>
    public void OnMoveWhenPressed(bool isPressed, Vector2 cursorPosition)
    {
        if (IsAbilityToDestroyBlockEnabled || IsAbilityToSwapBlockEnabled)
        {
            LightTarget(GetCellIndexUnderCursor(cursorPosition));
            return;
        }

        if (!isPressed)
        {
            return;
        }

        var cell = GetCellIndexUnderCursor(cursorPosition);
        UpdateColumnBackgroundsStateOnMove(cell);
        UpdatePhantomBlockDisplayingOnMove(cell);
    }

    /// <summary>
    /// The cell under a screen position (viewport pixels, origin lower left); it may lie outside the
    /// grid. The container's world position is already in canvas units here.
    /// </summary>
    public CellIndex GetCellIndexUnderCursor(Vector2 cursorPosition)
    {
        var screen = World.Input.ScreenSize;
        var canvasPoint = screen.X > 0f && screen.Y > 0f ? CanvasSize * cursorPosition / screen : cursorPosition;
        return BlocksGrid.GetCellIndexByPosition(canvasPoint - BlocksGrid.Element.WorldPosition);
    }

    /// <summary>Lights the block in the cell as the armed power-up's target, and puts out the one lit before.</summary>
    public void LightTarget(CellIndex cellIndex)
    {
        CellIndex? next = BlocksGrid.IsCellExist(cellIndex) && BlocksGrid.GetCell(cellIndex) is not null ? cellIndex : null;
        if (Nullable.Equals(next, targetCell))
        {
            return;
        }

        PutOutTarget();
        if (next is { } cell)
        {
            BlocksGrid.GetCell(cell)?.EnableSelectAnimation(true);
            targetCell = cell;
        }
    }

    /// <summary>Puts out the target's light, unless the block is one of the swap's picks, which stay lit.</summary>
    private void PutOutTarget()
    {
        if (targetCell is { } old && old != selectedToSwapCells[0] && old != selectedToSwapCells[1])
        {
            BlocksGrid.GetCell(old)?.EnableSelectAnimation(false);
        }

        targetCell = null;
    }

    public void UpdateColumnBackgroundsStateOnMove(CellIndex cellIndexUnderCursor)
    {
        BackColumns.ResetColumnBackgroundsToDefaultState();
        if (BlocksGrid.IsCellExist(cellIndexUnderCursor))
        {
            BackColumns.SelectColumn(cellIndexUnderCursor.j, NextBlockTileColor);
        }
    }

    /// <summary>Builds the preview once per column entered; a full column gets none.</summary>
    public void UpdatePhantomBlockDisplayingOnMove(CellIndex cellIndexUnderCursor)
    {
        if (!BlocksGrid.IsCellExist(cellIndexUnderCursor))
        {
            selectedColumnIndex = -1;
            DestroyPhantomBlock();
            return;
        }

        if (selectedColumnIndex == cellIndexUnderCursor.j)
        {
            return;
        }

        DestroyPhantomBlock();
        if (BlocksGrid.GetEmptyColumnCell(cellIndexUnderCursor.j) is { } landing)
        {
            CreatePhantomBlock(landing, nextBlockPowerNumber);
        }

        selectedColumnIndex = cellIndexUnderCursor.j;
    }

    /// <summary>A see-through block of the power in a cell of the container, not entered in the grid.</summary>
    public void CreatePhantomBlock(CellIndex cellIndex, int blockId)
    {
        var phantom = CreateBlock(blockId);
        var e = phantom.Element;
        e.SetParent(BlocksGrid.Element);
        e.LocalPosition = BlocksGrid.GetCellPositionByCellIndex(cellIndex);
        var group = e.GetComponent<GroupOpacity>() ?? e.AddComponent<GroupOpacity>();
        group.Alpha = PhantomOpacity;
        phantomBlock = phantom;
    }

    public void ResetPhantomBlockDisplayingOnRelease()
    {
        DestroyPhantomBlock();
        selectedColumnIndex = -1;
    }

    private void DestroyPhantomBlock()
    {
        ReleaseBlock(phantomBlock);
        phantomBlock = null;
    }
}
