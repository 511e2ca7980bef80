namespace Quillmoor;

/// <summary>Where a game stands; the board record carries it across restarts.</summary>
public enum GameState
{
    /// <summary>The starting-block choice is open, or the tutorial waits for its tap.</summary>
    CHOOSING_START = 0,

    /// <summary>A saved game waits for the tap on the tap-to-start overlay.</summary>
    WAITING_FOR_FIRST_TAP = 1,

    PLAYING = 2,

    /// <summary>The board is filled and the continue after a video is offered.</summary>
    CONTINUE_OFFERED = 3,

    /// <summary>The board is filled after the continue and the hammer is offered.</summary>
    OUT_OF_MOVES = 4,

    FINISHED = 5,
}
