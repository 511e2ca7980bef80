namespace Quillmoor;

/// <summary>
/// Everything a game's balance depends on: its prices, a new profile's diamonds and the blocks
/// range file's text. The game makes it from its content and remote configuration, the simulator
/// from the shipped content and the local defaults below, and a replay keeps its prices with a
/// digest of the range file.
/// </summary>
public sealed record GameBalance(FlowPrices Prices, int InitialDiamonds, string BlocksRangeText)
{
    /// <summary>The local defaults of the remote values, in effect until a fetch brings others.</summary>
    public const int DefaultInitialDiamonds = 500;

    public const int DefaultHammerCostFactor = 5;

    public const int DefaultSwapCostFactor = 5;

    public const int DefaultReturnAbilityActivationLevel = 1;

    /// <summary>What a replay of a game under these values records of them.</summary>
    public ReplaySettings ForReplay() => ReplaySettings.Of(Prices, BlocksRangeText);
}
