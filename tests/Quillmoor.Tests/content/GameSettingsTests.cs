/*
 * Checks the shipped settings for completeness and sensible prices, and the reader for how it
 * treats bad input. Each setting is judged alone: a wrong value logs an error, a missing one logs
 * a warning, and either way only that setting takes its default. A text that is not a JSON object
 * gives all defaults. Results are compared as whole GameSettings values, so a change to any other
 * setting also fails the test.
 */
using Newtonsoft.Json.Linq;

namespace Quillmoor.Tests.Content;

public class GameSettingsTests
{
    /// <summary>
    /// The base text that other tests alter. Its return price of 12 is accepted, while 11 is among
    /// the wrong values below.
    /// </summary>
    private const string Valid = """
        { "appVersion": "2.3.4", "diamondsCostPerHammer": 90, "diamondsCostPerSwap": 70,
          "diamondsCostPerReturnBlock": 12, "startupTaskTimeoutSeconds": 3.5 }
        """;

    [Fact]
    public void TheShippedSettingsAreComplete()
    {
        using var log = new CapturedLog();

        // The result is dropped because only the log matters here: a missing, wrong or unknown
        // setting would leave a line in it.
        GameContent.Shipped.LoadGameSettings();

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void TheShippedPricesAreSensible()
    {
        var settings = GameContent.Shipped.LoadGameSettings();

        Assert.True(settings.DiamondsCostPerHammer > 0);
        Assert.True(settings.DiamondsCostPerSwap > 0);
        // Together with the range check below, this allows prices from 13 to 65. A price of 12
        // passes here but gives 12 - 12 = 0 there, which is under 1.
        Assert.True(settings.DiamondsCostPerReturnBlock >= 12, "the return would cost less than nothing in a fresh game");

        // A fresh game (8 powers opened) charges base − 12 for the return; the first new
        // power pays 3 × 9 + 26 = 53, so one return is always within reach after it.
        Assert.InRange(settings.DiamondsCostPerReturnBlock - 12, 1, 53);
    }

    [Fact]
    public void TheShippedVersionIsThreeNumbers()
    {
        var version = GameContent.Shipped.LoadGameSettings().AppVersion;

        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
    }

    [Fact]
    public void ReadsEverySetting()
    {
        using var log = new CapturedLog();

        // The arguments follow the order of the type, with the version fourth, and not the order
        // of the JSON text.
        Assert.Equal(new GameSettings(90, 70, 12, "2.3.4", 3.5f), GameSettingsReader.Read(Valid));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The second argument is itself JSON, so "\"90\"" stands for a string and "2" for a number,
    /// and each is the wrong type for its setting.
    /// </summary>
    [Theory]
    [InlineData("diamondsCostPerHammer", "0")]
    [InlineData("diamondsCostPerHammer", "\"90\"")]
    [InlineData("diamondsCostPerSwap", "-5")]
    [InlineData("diamondsCostPerSwap", "70.5")]
    [InlineData("diamondsCostPerReturnBlock", "11")]
    [InlineData("appVersion", "\"  \"")]
    [InlineData("appVersion", "2")]
    [InlineData("startupTaskTimeoutSeconds", "0")]
    [InlineData("startupTaskTimeoutSeconds", "\"soon\"")]
    public void AWrongSettingFallsBackToItsDefaultAloneWithAnError(string name, string bad)
    {
        using var log = new CapturedLog();
        var root = JObject.Parse(Valid);
        // Replaces one value and leaves the other four valid, so exactly one error is expected.
        root[name] = JToken.Parse(bad);

        var settings = GameSettingsReader.Read(root.ToString());

        var read = new GameSettings(90, 70, 12, "2.3.4", 3.5f);
        var d = GameSettings.Defaults;
        // The last arm serves the startup timeout, so a new setting added to the cases needs an
        // arm of its own.
        var expected = name switch
        {
            "diamondsCostPerHammer" => read with { DiamondsCostPerHammer = d.DiamondsCostPerHammer },
            "diamondsCostPerSwap" => read with { DiamondsCostPerSwap = d.DiamondsCostPerSwap },
            "diamondsCostPerReturnBlock" => read with { DiamondsCostPerReturnBlock = d.DiamondsCostPerReturnBlock },
            "appVersion" => read with { AppVersion = d.AppVersion },
            _ => read with { StartupTaskTimeoutSeconds = d.StartupTaskTimeoutSeconds },
        };
        Assert.Equal(expected, settings);
        Assert.Contains("\"" + name + "\"", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingSettingUsesItsDefaultWithAWarning()
    {
        using var log = new CapturedLog();

        var settings = GameSettingsReader.Read("""{ "appVersion": "2.0.0", "diamondsCostPerHammer": 90 }""");

        var d = GameSettings.Defaults;
        Assert.Equal(d with { AppVersion = "2.0.0", DiamondsCostPerHammer = 90 }, settings);
        // Two of the five settings are given, which leaves three to warn about.
        Assert.Equal(3, log.Warnings.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnUnknownSettingIsReportedSoATypoIsNoticed()
    {
        using var log = new CapturedLog();

        GameSettingsReader.Read(Valid.Replace("diamondsCostPerSwap", "diamondCostPerSwap", StringComparison.Ordinal));

        // A misspelt name gives two warnings, one for the name that is not known and one for the
        // setting it leaves missing.
        Assert.Contains(log.Warnings, w => w.Contains("unknown setting \"diamondCostPerSwap\"", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("has no \"diamondsCostPerSwap\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// One text is cut short and the other is valid JSON with an array as its root.
    /// </summary>
    [Theory]
    [InlineData("{ \"appVersion\": ")]
    [InlineData("[1, 2]")]
    public void ABrokenFileGivesTheDefaults(string text)
    {
        using var log = new CapturedLog();

        Assert.Equal(GameSettings.Defaults, GameSettingsReader.Read(text));
        Assert.NotEmpty(log.Errors);
    }
}
