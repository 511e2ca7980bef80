namespace Quillmoor;

/// <summary>The three members of a saved board record that the board starts from; it never writes them.</summary>
public interface IBoardRecord
{
    /// <summary>Power of the block in cell [i, j] (row from the bottom, column from the left); 0 or less is empty. A broken save may hold none.</summary>
    int[,]? BlockGrid { get; }

    /// <summary>Power of the next block when the record was saved; 0 for none.</summary>
    int NextBlockPower { get; }

    bool GameFinished { get; }

    /// <summary>Power of the block after the next one when the record was saved; 0 for none, and then it is drawn.</summary>
    int NextAfterBlockPower => 0;
}
