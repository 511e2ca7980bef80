namespace Quillmoor.Play;

/// <summary>The bots the simulator plays with.</summary>
public enum BotKind
{
    /// <summary>Drops into any column that takes the block.</summary>
    Random,

    /// <summary>Takes the drop with the best immediate result.</summary>
    Greedy,

    /// <summary>Looks at the next block as well: the best pair of drops.</summary>
    LookAhead,
}
