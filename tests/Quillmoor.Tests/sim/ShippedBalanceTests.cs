/*
 * Compares what ShippedBalance loads with the values the game's settings, RemoteConfig and content
 * give at run time, so a changed price needs no edit here while a price taken from elsewhere
 * fails.
 */
using Quillmoor.Sim.Flow;

namespace Quillmoor.Tests.Sim;

/// <summary>The simulator reads the game's own balance without the game: the same prices, remote defaults and range file as a new player meets.</summary>
public class ShippedBalanceTests
{
    [Fact]
    public void TheSimulatorPlaysTheBalanceTheGameShipsWith()
    {
        var settings = GameContent.Shipped.LoadGameSettings();

        var balance = ShippedBalance.Load();

        // The arguments are positional: a cost and its factor for the hammer and for the swap,
        // then the return's cost and its activation level.
        Assert.Equal(
            new FlowPrices(
                settings.DiamondsCostPerHammer,
                RemoteConfig.GetHammerCostFactor(),
                settings.DiamondsCostPerSwap,
                RemoteConfig.GetSwapCostFactor(),
                settings.DiamondsCostPerReturnBlock,
                RemoteConfig.GetReturnAbilityActivationLevel()),
            balance.Prices);
        Assert.Equal(RemoteConfig.GetInitialDiamondsAmount(), balance.InitialDiamonds);
        Assert.Equal(GameContent.Shipped.LoadBlocksRangeText(), balance.BlocksRangeText);
    }

    [Fact]
    public void ARangeFileInPlaceOfTheShippedOneKeepsTheShippedPrices()
    {
        const string Ranges = """{ "blocks": [ { "num": 8, "start": 1, "finish": 6 } ] }""";

        var balance = ShippedBalance.Load(Ranges);

        Assert.Equal(ShippedBalance.Load().Prices, balance.Prices);
        Assert.Equal(Ranges, balance.BlocksRangeText);
        // The digest has to follow the text passed in, so that a replay's settings tell one range
        // file from another.
        Assert.Equal(ReplaySettings.DigestOf(Ranges), balance.ForReplay().BlocksRangeDigest);
    }
}
