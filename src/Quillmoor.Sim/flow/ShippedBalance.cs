using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoor.Sim.Flow;

/// <summary>
/// The balance a simulated game plays with: the base prices of the game settings and the blocks
/// range file that ship beside the simulator (copied from the game's content), and the local
/// defaults of the remote values, which outside a running game are what a player starts with.
/// A tool has no player to spare a broken file, so one is refused rather than read as defaults.
/// </summary>
internal static partial class ShippedBalance
{
    public const string GameSettingsFileName = "game_settings.json";

    /// <summary>The content folder beside the program, found from where it runs rather than the working folder.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped balance, or another blocks range file in its place.</summary>
    public static GameBalance Load(string? blocksRangeText = null)
    {
        var prices = ReadPrices(Path.Combine(Folder, GameSettingsFileName));
        var range = blocksRangeText ?? File.ReadAllText(Path.Combine(Folder, BlocksRangeReader.FileName));
        return new GameBalance(
            new FlowPrices(
                prices.DiamondsCostPerHammer,
                GameBalance.DefaultHammerCostFactor,
                prices.DiamondsCostPerSwap,
                GameBalance.DefaultSwapCostFactor,
                prices.DiamondsCostPerReturnBlock,
                GameBalance.DefaultReturnAbilityActivationLevel),
            GameBalance.DefaultInitialDiamonds,
            range);
    }

    private static AuthoredPrices ReadPrices(string path)
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), PricesJson.Default.AuthoredPrices)
                ?? throw new InvalidOperationException($"'{path}' holds no game settings");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"'{path}' does not give the base prices: {e.Message}", e);
        }
    }

    /// <summary>The members of the game settings that the prices are made of; the others are the game's.</summary>
    internal sealed record AuthoredPrices(int DiamondsCostPerHammer, int DiamondsCostPerSwap, int DiamondsCostPerReturnBlock);

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectRequiredConstructorParameters = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(AuthoredPrices))]
    internal sealed partial class PricesJson : JsonSerializerContext;
}
