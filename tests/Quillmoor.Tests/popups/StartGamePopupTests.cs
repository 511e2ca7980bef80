/*
 * Checks the popup that offers a starting block before a new game. NoBoard prepares a record
 * without a saved board and with a given number of diamonds, and the popup then comes up without
 * being opened by the test. The tests choose a block, press Play and compare the board's next
 * block, the diamonds left and the popup on top. Choosing only previews a block on the board; Play
 * settles whether it is paid for. AssertChosen checks the highlight over the same powers the price
 * tests walk through.
 */
using System.Numerics;

namespace Quillmoor.Tests.Popups;

public class StartGamePopupTests
{
    /// <summary>
    /// The powers on offer; each also names its element, so 10 is found as "StartBlock10".
    /// </summary>
    private static readonly int[] Powers = [1, 10, 11, 12];

    [Fact]
    public void ANewGameOpensWithTheBlockOfPowerOneChosenEnlargedAndFramed()
    {
        using var game = new PopupGame(NoBoard(0));
        game.Fixture.Wait(0.5f);

        Assert.Equal(PopupIds.StartGame, game.Top);
        AssertChosen(game, 1);
        Assert.Equal(1, game.Popup<StartGamePopup>(PopupIds.StartGame).SelectedBlockPowerNumber);
    }

    /// <summary>
    /// The rows cover a free block, one that 1000 diamonds easily buy at 200, and one priced 600
    /// with nothing to pay.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1000, 10)]
    [InlineData(0, 12)]
    public void TheNextBlockUnderTheChoiceIsTheBlockPlayBeginsWith(int diamonds, int power)
    {
        using var game = new PopupGame(NoBoard(diamonds));
        game.Fixture.Wait(0.5f);
        var board = game.Fixture.Board;
        Assert.Equal(1, board.NextBlockPowerNumber);

        game.Click("StartBlock" + power);
        game.Fixture.Wait(0.3f);
        Assert.Equal(power, board.NextBlockPowerNumber);
        game.Click(StartGamePopupLayout.PlayButtonName);
        game.Fixture.Wait(0.3f);

        // a block the player cannot pay for is not the game's: the game goes on with its own first block
        var affordable = diamonds >= new Dictionary<int, int> { [1] = 0, [10] = 200, [11] = 400, [12] = 600 }[power];
        if (affordable)
        {
            Assert.Equal(power, board.NextBlockPowerNumber);
        }
        else
        {
            // This cannot fail by chance: the only unaffordable row uses power 12, and the game's
            // own first block lies between 1 and 9, as the Play test below asserts.
            Assert.NotEqual(power, board.NextBlockPowerNumber);
        }

        Assert.True(board.Next2Block!.Element.ActiveSelf);
    }

    [Fact]
    public void TheChoiceGoesBackToPowerOneWheneverThePopupShowsAgain()
    {
        using var game = new PopupGame(NoBoard(0));
        game.Fixture.Wait(0.5f);
        game.Click("StartBlock11");
        game.Fixture.Wait(0.3f);
        AssertChosen(game, 11);

        // Opening the settings over the popup and closing them makes it show again, which must
        // drop the choice of 11.
        game.Open(PopupIds.Settings);
        game.Click(SettingsPopupLayout.CloseButtonName);
        game.Fixture.Wait(0.3f);

        Assert.Equal(PopupIds.StartGame, game.Top);
        AssertChosen(game, 1);
    }

    /// <summary>
    /// The 600 and 599 rows sit on either side of the price of power 12: exact payment leaves 0,
    /// one short leaves all 599. The connection matters only when payment fails, deciding between
    /// the shop and no popup. An expected next block of 0 means the choice was not paid for.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, 1, 0, null)]
    [InlineData(10, 200, true, 10, 0, null)]
    [InlineData(12, 600, false, 12, 0, null)]
    [InlineData(12, 599, true, 0, 599, PopupIds.Shop)]
    [InlineData(12, 599, false, 0, 599, null)]
    [InlineData(11, 0, true, 0, 0, PopupIds.Shop)]
    public void PlayStartsWithTheChosenBlockWhenItIsPaidForAndOtherwiseOffersTheShopOnline(
        int power, int diamonds, bool online, int expectedNextBlock, int expectedDiamonds, string? expectedTop)
    {
        using var game = new PopupGame(NoBoard(diamonds));
        game.Host.World.Device.ReachabilityOverride = online;
        game.Fixture.Wait(0.5f);
        game.Click("StartBlock" + power);
        // The preview appears before any payment, even in the rows that cannot afford it.
        Assert.Equal(power, game.Fixture.Board.GetNextBlockPower());
        game.Click(StartGamePopupLayout.PlayButtonName);
        game.Fixture.Wait(0.5f);

        Assert.Equal(expectedTop, game.Top);
        Assert.Equal(expectedDiamonds, game.Diamonds);
        if (expectedNextBlock == 0)
        {
            // the block shown while it was chosen goes with the choice: the game's own first block comes back
            Assert.NotEqual(power, game.Fixture.Board.GetNextBlockPower());
            Assert.InRange(game.Fixture.Board.GetNextBlockPower(), 1, 9);
        }
        else
        {
            Assert.Equal(expectedNextBlock, game.Fixture.Board.GetNextBlockPower());
        }
    }

    [Fact]
    public void TheTapOnPlayOverTheBoardDropsNoBlockButTheNextTapDoes()
    {
        using var game = new PopupGame(NoBoard(0));
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);

        game.Click(StartGamePopupLayout.PlayButtonName);
        game.Fixture.Wait(0.5f);

        // The Play button lies over the board, so a release that leaked through would have left a
        // block in some cell.
        Assert.All(game.Fixture.Powers().Cast<int>(), p => Assert.Equal(0, p));
        Assert.True(game.Fixture.Board.IsInputEnabled);
        // A real drop afterwards shows that only the tap on Play was swallowed; exactly one cell
        // may then be filled.
        game.Fixture.Drop(2);
        Assert.Single(game.Fixture.Powers().Cast<int>(), p => p != 0);
    }

    [Fact]
    public void EachStartingBlockShowsItsBlockAndPrice()
    {
        using var game = new PopupGame(NoBoard(0));
        var popup = game.Popup<StartGamePopup>(PopupIds.StartGame);

        foreach (var power in Powers)
        {
            var slot = game.Host.Get("StartBlock" + power);
            Assert.Equal(power, slot.GetComponentInChildren<Block>()!.PowerNumber);
            var price = popup.BlockCosts[power];
            Assert.Equal(price == 0 ? "Free" : price.ToString(System.Globalization.CultureInfo.InvariantCulture), slot.FindInDepth("Cost")!.GetComponent<Platform.UI.Label>()!.Text);
        }

        // Pins the prices as literals, since the loop above takes its expected text from the popup
        // itself and would accept any price.
        Assert.Equal(new Dictionary<int, int> { [1] = 0, [10] = 200, [11] = 400, [12] = 600 }, popup.BlockCosts);
    }

    [Fact]
    public void ThePopupOffersTheStartsTheRulesPriceAndNoOther()
    {
        using var game = new PopupGame(NoBoard(0));
        var popup = game.Popup<StartGamePopup>(PopupIds.StartGame);
        var rules = new FairPlayRules(startingDiamonds: 0);

        // Sorting both sides makes the order of offers irrelevant, while an extra or missing power
        // still fails.
        Assert.Equal(rules.StartOffers.Select(o => o.Power).Order(), popup.BlockCosts.Keys.Order());
        Assert.All(popup.BlockCosts, offer => Assert.Equal(rules.PriceOfStart(offer.Key), offer.Value));
    }

    /// <summary>
    /// Clearing the board data leaves no game to resume, which is what brings up the starting
    /// choice.
    /// </summary>
    private static Action<PlayerProfile.Data> NoBoard(int diamonds) => record =>
    {
        record.BoardData = null;
        record.Diamonds = diamonds;
    };

    /// <summary>
    /// Expects one enlarged block and all others at exactly scale one. The scale is compared
    /// without tolerance, so callers let the popup settle first.
    /// </summary>
    private static void AssertChosen(PopupGame game, int chosen)
    {
        foreach (var power in Powers)
        {
            var slot = game.Host.Get("StartBlock" + power);
            var block = slot.GetComponent<StartMenuBlock>()!;
            Assert.Equal(power == chosen, block.IsSelected);
            Assert.Equal(power == chosen ? new Vector2(StartMenuBlock.SelectedScale) : Vector2.One, slot.LocalScale);
        }
    }
}
