using System.Numerics;
using Fernhollow;
using Platform.Input;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The keyboard plays like the pointer: 1 to 5 (and the number pad) drop into that column; the
/// left and right arrows move a column selection that shows the same highlight and landing
/// preview as a held pointer; Space, Enter or the down arrow drop into the selected column.
/// It goes through the board's own pointer handlers at the column's entry cell, and only while
/// the board takes the pointer and no power-up is armed.
/// </summary>
public sealed class BoardKeyboardInput : Component
{
    private static readonly Key[] ColumnKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];
    private static readonly Key[] PadKeys = [Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5];

    // authored: the board this drives
    internal Board? board;

    private int selectedColumn = -1;
    private bool showing;
    private bool wasEnabled;

    /// <summary>The column the arrows have selected, or -1.</summary>
    public int SelectedColumn => selectedColumn;

    protected override void Update()
    {
        // the key that gave the board its input back (closing a popup, leaving an overlay) is not also a drop
        var enabled = board is { IsInputEnabled: true };
        var justEnabled = enabled && !wasEnabled;
        wasEnabled = enabled;
        if (!enabled || justEnabled || board is not { } b)
        {
            return;
        }

        if (b.IsAbilityToDestroyBlockEnabled || b.IsAbilityToSwapBlockEnabled)
        {
            Deselect(b);
            return;
        }

        var input = World.Input;
        if (input.PointerDown || input.PointerReleasedThisFrame)
        {
            // the pointer has taken over, and it draws the highlight itself
            selectedColumn = -1;
            showing = false;
            return;
        }

        var columns = b.Columns;
        for (var j = 0; j < columns && j < ColumnKeys.Length; j++)
        {
            if (input.WasKeyPressed(ColumnKeys[j]) || input.WasKeyPressed(PadKeys[j]))
            {
                Drop(b, j);
                return;
            }
        }

        if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Right))
        {
            var step = input.WasKeyPressed(Key.Right) ? 1 : -1;
            selectedColumn = selectedColumn < 0 ? columns / 2 : Math.Clamp(selectedColumn + step, 0, columns - 1);
        }
        else if (selectedColumn >= 0 && (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Down)))
        {
            Drop(b, selectedColumn);
            return;
        }

        if (selectedColumn >= 0)
        {
            // the board rebuilds the preview only when the column changes, so this costs nothing per frame
            b.OnMoveWhenPressed(true, ColumnPoint(b, selectedColumn));
            showing = true;
        }
    }

    /// <summary>Where a column's entry cell lies on the screen, in the pointer's pixels.</summary>
    public static Vector2 ColumnPoint(Board board, int column)
    {
        ArgumentNullException.ThrowIfNull(board);
        var grid = board.BlocksGrid;
        var canvasPoint = grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(new CellIndex(0, column));
        return board.Element.World?.Canvas.CanvasToScreen(canvasPoint) ?? canvasPoint;
    }

    private void Drop(Board b, int column)
    {
        showing = false;
        b.OnRelease(ColumnPoint(b, column));
    }

    private void Deselect(Board b)
    {
        if (!showing)
        {
            return;
        }

        showing = false;
        selectedColumn = -1;
        b.UpdateColumnBackgroundsStateOnMove(new CellIndex(-1, -1));
        b.ResetPhantomBlockDisplayingOnRelease();
    }
}
