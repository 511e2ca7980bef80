namespace Quillmoor;

/// <summary>The base prices and factors a game's power-ups are charged by, and the level above which the return is offered.</summary>
public readonly record struct FlowPrices(
    int HammerBase,
    int HammerFactor,
    int SwapBase,
    int SwapFactor,
    int ReturnBase,
    int ReturnAbilityActivationLevel);
