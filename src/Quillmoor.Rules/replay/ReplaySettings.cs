namespace Quillmoor;

/// <summary>
/// The balance values a game was played with: its prices and a digest of the blocks range file.
/// A playback under other values would charge other prices or draw from other ranges, so it says
/// so before it starts.
/// </summary>
public sealed record ReplaySettings(FlowPrices Prices, string BlocksRangeDigest)
{
    /// <summary>What a replay keeps of a game played by <paramref name="prices"/> with the range file <paramref name="blocksRangeText"/>.</summary>
    public static ReplaySettings Of(FlowPrices prices, string blocksRangeText) => new(prices, DigestOf(blocksRangeText));

    /// <summary>The digest of a blocks range file's text: SHA-256 in hex, of the text with its line ends made "\n".</summary>
    public static string DigestOf(string blocksRangeText)
    {
        ArgumentNullException.ThrowIfNull(blocksRangeText);
        var bytes = System.Text.Encoding.UTF8.GetBytes(blocksRangeText.Replace("\r\n", "\n", StringComparison.Ordinal));
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
    }
}
