namespace Quillmoor;

/// <summary>
/// The balance values the prices follow, held here once for the game, the simulator and replays:
/// the authored base prices of the power-ups, the remote cost factors of the hammer and the swap,
/// and the level above which the return is offered.
/// </summary>
public readonly record struct FlowPrices(
    int DiamondsCostPerHammer,
    int HammerCostFactor,
    int DiamondsCostPerSwap,
    int SwapCostFactor,
    int DiamondsCostPerReturnBlock,
    int ReturnAbilityActivationLevel);
