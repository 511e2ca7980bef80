namespace Quillmoor;

/// <summary>Why the board model refused an operation; <see cref="NONE"/> when it ran.</summary>
public enum BoardRefusal
{
    NONE = 0,

    /// <summary>The column lies outside the board.</summary>
    COLUMN_OUTSIDE_BOARD = 1,

    /// <summary>The power lies outside 1 to the model's top power.</summary>
    POWER_OUT_OF_RANGE = 2,

    /// <summary>The column is full and its entry block differs from the dropped one.</summary>
    COLUMN_FULL = 3,

    /// <summary>The column is full and its entry block, equal to the dropped one, is already at the top power.</summary>
    ENTRY_AT_TOP_POWER = 4,

    /// <summary>The cell lies outside the board.</summary>
    CELL_OUTSIDE_BOARD = 5,

    /// <summary>The cell holds no block.</summary>
    EMPTY_CELL = 6,

    /// <summary>A swap was asked between a cell and itself.</summary>
    SAME_CELL = 7,

    /// <summary>No block carries the return mark.</summary>
    NO_RETURN_BLOCK = 8,

    /// <summary>The board is still playing a turn or a power-up (the view's answer; the model is never busy).</summary>
    BOARD_BUSY = 9,
}
