namespace Quillmoor;

/// <summary>
/// The balance values a game was played with: the base prices, the remote factors, the
/// starting balance, and a digest of the blocks range file. A playback under other values
/// would charge other prices or draw from other ranges, so it says so before it starts.
/// </summary>
public sealed record ReplaySettings(
    int DiamondsCostPerHammer,
    int DiamondsCostPerSwap,
    int DiamondsCostPerReturnBlock,
    int HammerCostFactor,
    int SwapCostFactor,
    int ReturnAbilityActivationLevel,
    string BlocksRangeDigest)
{
    /// <summary>The values the running game plays with.</summary>
    public static ReplaySettings Of(GameController game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return new ReplaySettings(
            game.diamondsCostPerHammer,
            game.diamondsCostPerSwap,
            game.diamondsCostPerReturnBlock,
            RemoteConfig.GetHammerCostFactor(),
            RemoteConfig.GetSwapCostFactor(),
            RemoteConfig.GetReturnAbilityActivationLevel(),
            DigestOf(game.blocksRangeFile));
    }

    /// <summary>The digest of a blocks range file's text: SHA-256 in hex, of the text with its line ends made "\n".</summary>
    public static string DigestOf(string blocksRangeText)
    {
        ArgumentNullException.ThrowIfNull(blocksRangeText);
        var bytes = System.Text.Encoding.UTF8.GetBytes(blocksRangeText.Replace("\r\n", "\n", StringComparison.Ordinal));
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
    }
}
