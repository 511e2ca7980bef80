using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// The balance that ships with the game: the base prices of its game settings and its blocks range
/// file, built into this assembly from the game's content, with the local defaults of the remote
/// values. The server verifies dealt games with it, so a server and a game of one build play the
/// same prices and ranges.
/// </summary>
public static class ShippedGameBalance
{
    public const string GameSettingsFileName = "game_settings.json";

    /// <summary>The shipped balance, read from this assembly's resources.</summary>
    public static GameBalance Load()
    {
        var settings = Resource(GameSettingsFileName);
        using var document = JsonDocument.Parse(settings, RulesJson.DocumentOptions);
        var root = document.RootElement;
        return new GameBalance(
            new FlowPrices(
                Price(root, "diamondsCostPerHammer"),
                GameBalance.DefaultHammerCostFactor,
                Price(root, "diamondsCostPerSwap"),
                GameBalance.DefaultSwapCostFactor,
                Price(root, "diamondsCostPerReturnBlock"),
                GameBalance.DefaultReturnAbilityActivationLevel),
            GameBalance.DefaultInitialDiamonds,
            Resource(BlocksRangeReader.FileName));
    }

    private static int Price(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.TryGetInt32(out var price)
            ? price
            : throw new InvalidOperationException($"the shipped {GameSettingsFileName} does not give {name}");

    private static string Resource(string name)
    {
        using var stream = typeof(ShippedGameBalance).Assembly.GetManifestResourceStream("shipped/" + name)
            ?? throw new InvalidOperationException($"the shipped {name} is not built into the rules");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
