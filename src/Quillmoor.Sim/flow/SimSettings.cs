namespace Quillmoor.Sim.Flow;

/// <summary>
/// The content and balance values a simulated game plays with: the blocks range file's text,
/// the authored base prices, and the remote values (a new profile's diamonds, the cost factors,
/// the return's activation level), which outside a running game are the local defaults.
/// </summary>
internal sealed record SimSettings(
    string BlocksRangeText,
    int DiamondsCostPerHammer,
    int DiamondsCostPerSwap,
    int DiamondsCostPerReturnBlock,
    int HammerCostFactor,
    int SwapCostFactor,
    int ReturnAbilityActivationLevel,
    int InitialDiamonds)
{
    /// <summary>The content shipped with the game, or another blocks range file in its place.</summary>
    public static SimSettings Shipped(string? blocksRangeText = null)
    {
        var content = GameContent.Shipped;
        var prices = content.LoadGameSettings();
        var range = blocksRangeText ?? content.LoadBlocksRangeText()
            ?? throw new InvalidOperationException("The shipped blocks range file cannot be read");
        return new SimSettings(
            range,
            prices.DiamondsCostPerHammer,
            prices.DiamondsCostPerSwap,
            prices.DiamondsCostPerReturnBlock,
            RemoteConfig.GetHammerCostFactor(),
            RemoteConfig.GetSwapCostFactor(),
            RemoteConfig.GetReturnAbilityActivationLevel(),
            RemoteConfig.GetInitialDiamondsAmount());
    }

    /// <summary>The prices the game flow charges by.</summary>
    public FlowPrices Prices => new(DiamondsCostPerHammer, HammerCostFactor, DiamondsCostPerSwap, SwapCostFactor, DiamondsCostPerReturnBlock, ReturnAbilityActivationLevel);

    public ReplaySettings ForReplay() => new(
        DiamondsCostPerHammer,
        DiamondsCostPerSwap,
        DiamondsCostPerReturnBlock,
        HammerCostFactor,
        SwapCostFactor,
        ReturnAbilityActivationLevel,
        ReplaySettings.DigestOf(BlocksRangeText));
}
