namespace Quillmoor;

/// <summary>Which operation of the board model a <see cref="BoardTurn"/> records.</summary>
public enum BoardOperation
{
    DROP = 0,
    TURN = 1,
    SETTLE = 2,
    SEARCH = 3,
    HAMMER = 4,
    SWAP = 5,
    RETURN = 6,
    DOUBLE = 7,
    REMOVE_RETIRED = 8,
    CONTINUE = 9,
    CLEAR = 10,
}
