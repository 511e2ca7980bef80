namespace Quillmoor;

/// <summary>One kind of input of a replay: a drop, a power-up, or an answer to a popup of the game flow.</summary>
public enum ReplayInput
{
    /// <summary>The starting block chosen in "start_game" (its power, its price).</summary>
    START = 0,

    /// <summary>A drop into a column.</summary>
    DROP = 1,

    /// <summary>The plain reward of "block_present".</summary>
    CLAIM = 2,

    /// <summary>The tripled reward of "block_present", after a watched video.</summary>
    TRIPLE = 3,

    /// <summary>"double_block" accepted.</summary>
    DOUBLE = 4,

    /// <summary>"double_block" declined.</summary>
    DECLINE = 5,

    /// <summary>"block_eliminated" closed.</summary>
    CLOSE = 6,

    /// <summary>"game_over_ad" answered with the video: the game continues.</summary>
    CONTINUE = 7,

    /// <summary>"game_over_ad" or "out_moves" refused: the game ends.</summary>
    END = 8,

    /// <summary>The hammer armed and brought down on a cell.</summary>
    HAMMER = 9,

    /// <summary>The swap armed and two cells picked.</summary>
    SWAP = 10,

    /// <summary>The return of the last dropped block.</summary>
    RETURN = 11,
}
