namespace Quillmoor;

/// <summary>
/// The authored settings of the game: the base prices of the power-ups, the version shown
/// to the player and sent with the profile, and how long start-up waits for each service.
/// </summary>
public sealed record GameSettings(
    int DiamondsCostPerHammer,
    int DiamondsCostPerSwap,
    int DiamondsCostPerReturnBlock,
    string AppVersion,
    float StartupTaskTimeoutSeconds)
{
    /// <summary>The return costs its base price + 3 × (opened count − 12) from a count of 8, so a lower base would go negative.</summary>
    public const int MinReturnBlockCost = 12;

    /// <summary>Used for any setting that the file lacks or gets wrong; the same values the game ships with.</summary>
    public static GameSettings Defaults { get; } = new(100, 80, 60, "1.0.0", LoadingController.DefaultTaskTimeout);
}
