using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>What the held pointer shows: the column highlight and the landing preview.</summary>
public sealed partial class Board
{
    public const float PhantomOpacity = 0.33f;

    /// <summary>While the pointer is down in normal mode, highlights its column and previews the landing cell.</summary>
    public void OnMoveWhenPressed(bool isPressed, Vector2 cursorPosition)
    {
        if (!isPressed || IsAbilityToDestroyBlockEnabled || IsAbilityToSwapBlockEnabled)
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
