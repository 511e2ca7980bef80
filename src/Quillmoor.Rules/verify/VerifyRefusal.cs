namespace Quillmoor;

/// <summary>Why the verifier refused an input; <see cref="NONE"/> when every input was played.</summary>
public enum VerifyRefusal
{
    NONE = 0,

    /// <summary>The number is no kind of input.</summary>
    UNKNOWN_INPUT = 1,

    /// <summary>The game has ended: nothing follows its end.</summary>
    GAME_OVER = 2,

    /// <summary>Play came before the starting-block choice.</summary>
    NOT_STARTED = 3,

    /// <summary>A second starting-block choice.</summary>
    ALREADY_STARTED = 4,

    /// <summary>The starting block is not on offer.</summary>
    START_NOT_OFFERED = 5,

    /// <summary>The diamonds do not pay for the starting block.</summary>
    START_UNAFFORDABLE = 6,

    /// <summary>The column lies outside the board.</summary>
    COLUMN_OUTSIDE_BOARD = 7,

    /// <summary>The column is full and its entry block cannot take the next block.</summary>
    COLUMN_FULL = 8,

    /// <summary>A popup waits for its answer, and the input is not one of its answers.</summary>
    POPUP_WAITING = 9,

    /// <summary>The input answers a popup that is not open.</summary>
    NO_SUCH_POPUP = 10,

    /// <summary>The doubled power is not the one offered, or no block of it is left to double.</summary>
    DOUBLE_NOT_OFFERED = 11,

    /// <summary>The diamonds do not pay for the double.</summary>
    DOUBLE_UNAFFORDABLE = 12,

    /// <summary>The diamonds do not pay for the hammer.</summary>
    HAMMER_UNAFFORDABLE = 13,

    /// <summary>The diamonds do not pay for the swap.</summary>
    SWAP_UNAFFORDABLE = 14,

    /// <summary>The diamonds do not pay for the return.</summary>
    RETURN_UNAFFORDABLE = 15,

    /// <summary>The return is not offered at this level.</summary>
    RETURN_NOT_OFFERED = 16,

    /// <summary>No block can be taken back: none was dropped since the last return or new power.</summary>
    NO_RETURN_BLOCK = 17,

    /// <summary>A hammer or swap names a cell outside the board, an empty cell, or the same cell twice.</summary>
    BAD_CELL = 18,

    /// <summary>More tripled rewards than a game's videos may bring.</summary>
    TRIPLE_OVER_CAP = 19,

    /// <summary>More continues than a game's videos may bring.</summary>
    CONTINUE_OVER_CAP = 20,

    /// <summary>More inputs than any real game has.</summary>
    TOO_MANY_INPUTS = 21,

    /// <summary>An input's time lies before the one before it.</summary>
    TIME_BACKWARDS = 22,

    /// <summary>An input's time is negative or beyond any game's length.</summary>
    BAD_TIME = 23,

    /// <summary>A power out of range, or an input the board cannot play.</summary>
    BAD_INPUT = 24,
}
