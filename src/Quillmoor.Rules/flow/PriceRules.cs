namespace Quillmoor;

/// <summary>
/// Every price and reward, from the opened count of the current game, on 32-bit integers as
/// the game counts them; the game flow charges by them and the simulator's bots pay them.
/// </summary>
public static class PriceRules
{
    /// <summary>The free-diamonds video's reward.</summary>
    public const int FreeDiamondsReward = 100;

    public static int Hammer(int basePrice, int factor, int openedCount) => unchecked(basePrice + (factor * (openedCount - MilestoneRules.FirstLevel)));

    public static int Swap(int basePrice, int factor, int openedCount) => unchecked(basePrice + (factor * (openedCount - MilestoneRules.FirstLevel)));

    public static int ReturnBlock(int basePrice, int openedCount) => unchecked(basePrice + (3 * openedCount) - 36);

    /// <summary>The price of doubling a block reached a second time.</summary>
    public static int DoubleBlock(int openedCount) => unchecked((5 * openedCount) + 160);

    /// <summary>The reward for a newly reached power, counted with that power.</summary>
    public static int NewBlockReward(int openedCount) => unchecked((3 * openedCount) + 26);
}
