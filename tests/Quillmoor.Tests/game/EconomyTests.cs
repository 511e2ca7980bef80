/*
 * Plays short scripted games through the fixture and checks what each purchase or reward does to
 * the balance, the board, the popups, the logged events and the saved record. Prices grow with the
 * number of opened powers, of which a fresh game has eight. Hammer and swap are armed first and
 * paid when they take effect, while the return is paid by its button. Earnings may come with a
 * diamond fly-in, spending changes the number at once. Many tests first make a drop, because the
 * return, the doubling and the new power rewards all need one.
 */
using System.Globalization;

namespace Quillmoor.Tests.Game;

/// <summary>Prices that follow the opened count, the spending checks, and the rewards.</summary>
public class EconomyTests
{
    /// <summary>
    /// What each opened power beyond the first eight adds to the hammer and swap prices: with
    /// twelve opened that is 4 * 5 = 20.
    /// </summary>
    private const int Factor = 5;

    [Fact]
    public void AFreshGameCostsTheBasePricesTheReturnTwelveLessAndTheFirstNewPowerPays53()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("8 . . . ."));

        Assert.Equal(TestContent.HammerBase, game.Game.GetHammerCost());
        Assert.Equal(TestContent.SwapBase, game.Game.GetSwapCost());
        // The return stands 12 below its base price with eight powers opened and reaches the base
        // with twelve, as the next test shows.
        Assert.Equal(TestContent.ReturnBase - 12, game.Game.GetReturnBlockCost());

        game.Play();
        game.Script(8, 1);
        game.Drop(0);

        // Two 8s merge into a 9, whose reward is 3 * 9 + 26 = 53.
        Assert.Equal(53, game.Popup(PopupIds.BlockPresent).Data![1]);
        Assert.Equal(205, game.Game.GetDoubleBlockCost());
        // The label must follow as well, since opening the 9 has just raised the price by one
        // factor.
        Assert.Equal((TestContent.HammerBase + Factor).ToString(CultureInfo.InvariantCulture), game.Hud.hammerCostText!.Text);
    }

    [Fact]
    public void TheStartingBlock12RaisesThePricesOpensNineToTwelveAndKeepsTheRange()
    {
        using var game = new GameFixture(record =>
        {
            // Without board data the game opens with the choice of a starting block, which is
            // closed before the choice is reported.
            record.BoardData = null;
            record.Diamonds = 1000;
        });
        game.Popup(PopupIds.StartGame).Close();

        game.Game.OnStartGame(12, 600);

        Assert.Equal(400, game.Diamonds);
        Assert.Equal(12, game.Board.NextBlockPowerNumber);
        Assert.Equal(12, game.Record.nextBlockPower);
        // The value 2 marks a power as fully opened; a power still waiting to be presented holds
        // 1.
        Assert.Equal(Enumerable.Range(1, 12).ToDictionary(p => p, _ => 2), game.Record.openedBlocks);
        Assert.Equal(1, game.Events.Count("advantage_applied"));
        Assert.Equal(TestContent.HammerBase + (4 * Factor), game.Game.GetHammerCost());
        Assert.Equal(TestContent.SwapBase + (4 * Factor), game.Game.GetSwapCost());
        Assert.Equal(TestContent.ReturnBase, game.Game.GetReturnBlockCost());
        Assert.Equal((TestContent.HammerBase + (4 * Factor)).ToString(CultureInfo.InvariantCulture), game.Hud.hammerCostText!.Text);
        // Opening powers through the starting block leaves the drawing range on its row for 8,
        // whereas a doubling moves it.
        Assert.Equal(8, game.Game.BlocksRange![GameController.NumKey]);

        game.Game.OnTapToStartTutorial();
        game.Script(12, 12, 1);
        // The first 12 only lands; the second falls on it and the merge makes 13, with a reward of
        // 3 * 13 + 26 = 65.
        game.Drop(0);
        game.Drop(0);

        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        Assert.Equal(13, ((BlockStyle)game.Popup(PopupIds.BlockPresent).Data![0]).powerNumber);
        Assert.Equal((3 * 13) + 26, game.Popup(PopupIds.BlockPresent).Data![1]);
    }

    [Fact]
    public void TheStartingBlockOfPower1IsFreeAndNoAdvantage()
    {
        using var game = new GameFixture(record => record.BoardData = null);
        game.Popup(PopupIds.StartGame).Close();

        game.Game.OnStartGame(1, 0);

        Assert.Equal(500, game.Diamonds);
        Assert.Equal(1, game.Board.NextBlockPowerNumber);
        Assert.Equal(0, game.Events.Count("advantage_applied"));
        Assert.Equal(8, game.Record.openedBlocks.Count);
    }

    /// <summary>
    /// Zero puts the balance exactly at the price, -1 puts it one diamond below.
    /// </summary>
    public static TheoryData<string, int> PowerUps => new()
    {
        { "hammer", 0 }, { "hammer", -1 }, { "swap", 0 }, { "swap", -1 }, { "return", 0 }, { "return", -1 },
    };

    [Theory]
    [MemberData(nameof(PowerUps))]
    public void ABalanceExactlyEqualToThePriceIsEnough(string powerUp, int shortBy)
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 4 . . ."));
        game.Play();
        game.Script(5, 1);
        // Gives the return a block to take back, so that only the price can decide.
        game.Drop(2);
        var price = powerUp switch
        {
            "hammer" => game.Game.GetHammerCost(),
            "swap" => game.Game.GetSwapCost(),
            _ => game.Game.GetReturnBlockCost(),
        };
        // The balance is set straight on the record after the price has been read, without passing
        // through ChangeDiamondsBy.
        game.Profile.Current.Diamonds = price + shortBy;

        Press(game, powerUp);

        var enough = shortBy == 0;
        Assert.Equal(!enough, game.TopPopup == PopupIds.Shop);
        switch (powerUp)
        {
            // Hammer and swap show that they were affordable by being armed; nothing is paid yet.
            case "hammer":
                Assert.Equal(enough, game.Board.IsAbilityToDestroyBlockEnabled);
                break;
            case "swap":
                Assert.Equal(enough, game.Board.IsAbilityToSwapBlockEnabled);
                break;
            default:
                // The return pays on the press, so an exact balance drops to 0 and a short one
                // stays as it was.
                Assert.Equal(enough ? 0 : price + shortBy, game.Diamonds);
                break;
        }
    }

    [Theory]
    [InlineData("hammer", false)]
    [InlineData("return", false)]
    [InlineData("swap", true)]
    public void WithoutEnoughDiamondsOfflineOnlyTheSwapOpensTheShop(string powerUp, bool shop)
    {
        using var game = new GameFixture(record =>
        {
            record.Diamonds = 0;
            record.BoardData!.blockGrid = TestContent.Grid("3 . . . .");
        });
        game.Play();
        game.Script(5, 1);
        game.Drop(2);
        // Goes offline only after the drop, so just the press below meets the missing connection.
        game.Host.World.Device.ReachabilityOverride = false;

        Press(game, powerUp);

        Assert.Equal(shop, game.TopPopup == PopupIds.Shop);
        Assert.Equal(0, game.Diamonds);
    }

    [Fact]
    public void ThePressOfReturnWhileATurnRunsDoesNothingAndCostsNothing()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 . . . ."));
        game.Play();
        game.Script(5, 2, 1);
        game.Drop(2);
        var before = game.Diamonds;

        // the second drop's turn is still settling
        game.TapCell(3, 4);
        Assert.True(game.Board.IsBusy);
        game.Game.OnReturnBlockButtonClick();
        Assert.Equal(before, game.Diamonds);
        Assert.Equal(0, game.Events.Count("return_block_applied"));

        // The press counts only after the turn has settled; an earlier one would be ignored as
        // above.
        game.RunUntil(() => !game.Board.IsBusy);
        game.Game.OnReturnBlockButtonClick();
        game.RunUntil(() => game.Board.IsInputEnabled);

        Assert.Equal(before - game.Game.GetReturnBlockCost(), game.Diamonds);
        Assert.Equal(1, game.Events.Count("return_block_applied"));
        // The script gave 5, 2, 1, so the 2 dropped last is the next block again and its cell in
        // column 4 is empty.
        Assert.Equal(2, game.Board.NextBlockPowerNumber);
        Assert.Equal(0, game.Powers()[6, 4]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHammerBlowIsPaidAndLoggedAndOnAFilledBoardAlsoAsOutOfMoves(bool filled)
    {
        // The filled board is already marked as continued and runs out of moves at once; the other
        // board has room and shows no popup.
        using var game = new GameFixture(filled ? Boards.Filled(continued: true) : record => record.BoardData!.blockGrid = TestContent.Grid("3 4 . . ."));
        game.Play();
        Assert.Equal(filled, game.TopPopup == PopupIds.OutMoves);

        game.Game.OnHummerButtonClick();
        // Arming the hammer also closes the out-of-moves popup, so the board can be tapped.
        Assert.Null(game.TopPopup);
        Assert.True(game.Board.IsAbilityToDestroyBlockEnabled);
        Assert.True(game.Hud.cancelHammerButton!.ActiveSelf);
        // The count is taken before the tap, so the wait below ends with the turn this blow causes
        // and not with an earlier one.
        var turns = game.TurnEnds.Count;
        game.TapCell(6, 0);
        // Once the blow is under way it can no longer be cancelled, though the button stays
        // visible until the turn ends.
        Assert.False(game.Hud.cancelHammerButton.GetComponent<Platform.UI.Button>()!.Interactable);
        game.RunUntil(() => game.TurnEnds.Count > turns);

        Assert.Equal(500 - TestContent.HammerBase, game.Diamonds);
        Assert.Equal(1, game.Events.Count("hammer_applied"));
        // The blow is logged a second time under this name only if it got the player out of a full
        // board.
        Assert.Equal(filled ? 1 : 0, game.Events.Count("hammer_on_out_of_moves"));
        Assert.Equal(GameState.PLAYING, game.Game.State);
        Assert.False(game.Board.IsAbilityToDestroyBlockEnabled);
        Assert.False(game.Hud.cancelHammerButton.ActiveSelf);
        Assert.Null(game.TopPopup);
        Assert.True(game.Board.IsInputEnabled);
        Assert.Empty(game.SaveMismatches);
    }

    [Fact]
    public void CancellingTheHammerOnAFilledBoardOffersItAgain()
    {
        using var game = new GameFixture(Boards.Filled(continued: true));
        game.Game.OnHummerButtonClick();

        game.Game.OnCancelHammerButtonClick();

        Assert.False(game.Board.IsAbilityToDestroyBlockEnabled);
        // The board is still full, so giving up the hammer has to bring the choice back; without a
        // blow nothing was paid.
        Assert.Equal(PopupIds.OutMoves, game.TopPopup);
        Assert.Equal(500, game.Diamonds);
    }

    [Fact]
    public void ASwapIsPaidWhenTheBlocksHaveChangedPlacesAndEndsTheMode()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 4 . . ."));
        game.Play();

        game.Game.OnSwapButtonClick();
        Assert.True(game.Board.IsAbilityToSwapBlockEnabled);
        var turns = game.TurnEnds.Count;
        // The first tap picks a block and the second names its partner; both lie in row 6, where
        // the grid text is placed.
        game.TapCell(6, 0);
        game.TapCell(6, 1);
        game.RunUntil(() => game.TurnEnds.Count > turns);

        Assert.Equal(TestContent.Grid("4 3 . . ."), game.Powers());
        // With eight opened powers the price is the plain base, taken from the starting 500.
        Assert.Equal(500 - TestContent.SwapBase, game.Diamonds);
        Assert.Equal(1, game.Events.Count("blocks_swap_applied"));
        Assert.False(game.Board.IsAbilityToSwapBlockEnabled);
        Assert.False(game.Hud.cancelSwapButton!.ActiveSelf);
        Assert.Empty(game.SaveMismatches);
    }

    [Fact]
    public void ArmingOneModeWhileTheOtherIsArmedOrTwiceChangesNothing()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 4 . . ."));
        game.Play();

        game.Game.OnSwapButtonClick();
        // A second press does not switch the mode off, and the hammer cannot replace an armed
        // swap.
        game.Game.OnSwapButtonClick();
        game.Game.OnHummerButtonClick();
        Assert.True(game.Board.IsAbilityToSwapBlockEnabled);
        Assert.False(game.Board.IsAbilityToDestroyBlockEnabled);

        game.Game.OnCancelSwapButtonClick();
        // Cancelling when nothing is armed must do no harm, and the hammer can then be armed as
        // usual.
        game.Game.OnCancelSwapButtonClick();
        game.Game.OnHummerButtonClick();
        game.Game.OnHummerButtonClick();
        game.Game.OnReturnBlockButtonClick();
        Assert.True(game.Board.IsAbilityToDestroyBlockEnabled);
        Assert.Equal(500, game.Diamonds);
    }

    [Fact]
    public void DoublingABlockWhoseNextPowerIsNewOpensItPendingAndMovesTheRangeWithoutPresentingIt()
    {
        using var game = new GameFixture(record =>
        {
            // Power 9 is already opened but pending, so the merge of two 8s offers the doubling
            // instead of presenting a new power.
            TestContent.Open(record.BoardData!, 9, (9, 1));
            record.BoardData!.blockGrid = TestContent.Grid("8 . . . .");
        });
        game.Play();
        game.Script(8, 1);
        game.Drop(0);
        var data = game.Popup(PopupIds.DoubleBlock).Data!;

        // The popup carries the price at index 1 and the power to double at index 2, here 205 and
        // 9.
        game.Game.OnDoubleBlock((int)data[1], (int)data[2]);
        game.Wait(0.5f);

        Assert.Equal(10, game.Powers()[6, 0]);
        Assert.Equal(1, game.Record.openedBlocks[10]);
        // Opening 10 by doubling moves the range to row 10 at once, although its presentation is
        // still pending.
        Assert.Equal(10, game.Game.BlocksRange![GameController.NumKey]);
        Assert.Equal(500 - 205, game.Diamonds);
        Assert.Equal(0, game.Popup(PopupIds.BlockPresent).Showings);
        Assert.Equal(0, game.Events.Count("reach_10_level"));
        Assert.Equal(1, game.Events.Count("double_applied"));
        // The merge into 9 scores 2^9 = 512 and the doubling into 10 scores 2^10 = 1024.
        Assert.Equal(512.0 + 1024.0, game.Record.score);
        Assert.Null(game.TopPopup);
        Assert.True(game.Board.IsInputEnabled);
        Assert.Equal((TestContent.HammerBase + (2 * Factor)).ToString(CultureInfo.InvariantCulture), game.Hud.hammerCostText!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADoublingThePlayerCannotPaySendsToTheShopOnlyOnline(bool online)
    {
        using var game = new GameFixture(record =>
        {
            // One diamond less than the 205 the doubling costs.
            record.Diamonds = 204;
            TestContent.Open(record.BoardData!, 9, (9, 1));
            record.BoardData!.blockGrid = TestContent.Grid("8 . . . .");
        });
        game.Play();
        game.Script(8, 1);
        game.Drop(0);
        game.Host.World.Device.ReachabilityOverride = online;

        game.Game.OnDoubleBlock(205, 9);

        // Offline the offer simply stays open; in both cases the 9 is not doubled and the balance
        // is untouched.
        Assert.Equal(online ? PopupIds.Shop : PopupIds.DoubleBlock, game.TopPopup);
        Assert.Equal(9, game.Powers()[6, 0]);
        Assert.Equal(204, game.Diamonds);
    }

    [Fact]
    public void TheTripleRewardWithNoVideoShowsUnavailableAndPaysNothingUntilTheClaim()
    {
        using var game = NewPowerPresented();
        game.AdProvider.RewardedReady = false;

        game.Game.OnClaimRewardX3Block(53);

        Assert.Equal(PopupIds.UnavailableRewarded, game.TopPopup);
        // The notice lies over the presentation, which stays open so that the plain reward can
        // still be claimed.
        Assert.Equal(2, game.OpenPopupCount);
        Assert.Equal(500, game.Diamonds);

        game.Popup(PopupIds.UnavailableRewarded).Close();
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(53);
        Assert.Equal(553, game.Diamonds);
        game.RunUntil(() => game.Board.IsInputEnabled);
    }

    [Theory]
    [InlineData(true, 3 * 53)]
    [InlineData(false, 53)]
    public void TheTripleRewardPaysThreeTimesAfterTheVideoAndOnceWhenItIsClosedEarly(bool finished, int paid)
    {
        using var game = NewPowerPresented();

        game.Game.OnClaimRewardX3Block(53);
        Assert.Equal("X3_DIAMONDS_ON_POWER_UP", game.AdProvider.ShowingRewarded);
        game.CloseVideo(finished);

        Assert.Null(game.TopPopup);
        // A finished video pays 3 * 53 = 159, giving 659; one closed early still pays the plain
        // 53, giving 553.
        Assert.Equal(500 + paid, game.Diamonds);
        Assert.Equal(finished ? 1 : 0, game.Events.Count("on_finish_ad_to_get_x3_diamonds"));
        // The payment flies in as one animation up to the final balance, not as three separate
        // ones.
        Assert.Equal([(500, 500 + paid)], game.Counter.Animations);

        // the board waits for the diamonds before anything can be retired under a drop
        Assert.False(game.Board.IsInputEnabled);
        game.Wait(SlowDiamondCounter.FlyIn + 0.05f);
        Assert.True(game.Board.IsInputEnabled);
    }

    [Fact]
    public void TheFreeDiamondsVideoPaysAHundredWithTheFlyIn()
    {
        using var game = new GameFixture();
        var changes = new List<(double, double)>();
        // The handler receives the new balance first and the change second.
        game.Game.DiamondChange += (result, delta) => changes.Add((result, delta));

        game.Game.OnGetDiamondsForWatchingRewardedVideoButtonClick();

        Assert.Equal(600, game.Diamonds);
        Assert.Equal([(600.0, 100.0)], changes);
        Assert.Equal([(500, 600)], game.Counter.Animations);
        Assert.Equal(1, game.Events.Count("on_finish_ad_to_get_free_diamonds"));
        Assert.Contains("\"Diamonds\": 600", game.Host.World.Files.ReadText("save.json"), StringComparison.Ordinal);
    }

    public static TheoryData<string> WaysToEarn => new() { "new power", "triple reward", "free diamonds", "any amount" };

    [Theory]
    [MemberData(nameof(WaysToEarn))]
    public void EarningStopsAtTheLargestBalanceInsteadOfWrappingRound(string way)
    {
        // Leaves room for just ten more diamonds, fewer than any of the ways pays.
        const int NearTop = int.MaxValue - 10;
        using var game = way == "triple reward" ? NewPowerPresented() : new GameFixture();
        // Raises the balance before the handler is attached, so only the earning under test is
        // recorded.
        game.Game.ChangeDiamondsBy(NearTop - game.Game.PlayerProfile!.Current.Diamonds);
        var changes = new List<(double Result, double Delta)>();
        game.Game.DiamondChange += (result, delta) => changes.Add((result, delta));

        switch (way)
        {
            case "new power":
                game.Game.OnClaimRewardForBlock(53);
                break;
            case "triple reward":
                // Half the maximum fits an int, but three times that does not, so the
                // multiplication is tested as well as the sum.
                game.Game.OnClaimRewardX3Block(int.MaxValue / 2);
                game.CloseVideo(finished: true);
                break;
            case "free diamonds":
                game.Game.OnGetDiamondsForWatchingRewardedVideoButtonClick();
                break;
            default:
                game.Game.ChangeDiamondsBy(int.MaxValue);
                break;
        }

        Assert.Equal(int.MaxValue, game.Game.PlayerProfile!.Current.Diamonds);
        // The reported change is the ten diamonds really added, not the amount asked for.
        Assert.Equal([(int.MaxValue, 10.0)], changes);
        Assert.Contains("\"Diamonds\": 2147483647", game.Host.World.Files.ReadText("save.json"), StringComparison.Ordinal);
        // Ways without a fly-in leave this list empty and pass; one that animates must stop at the
        // capped balance.
        Assert.All(game.Counter.Animations, a => Assert.Equal((NearTop, int.MaxValue), a));
    }

    [Fact]
    public void SpendingChangesTheBalanceAtOnceWithoutTheFlyIn()
    {
        using var game = new GameFixture();
        var finished = false;

        game.Game.ChangeDiamondsBy(-30, false, () => finished = true);

        Assert.Equal(470, game.Game.GetDiamondsAmount());
        Assert.Empty(game.Counter.Animations);
        // The callback has not run when the call returns, even though the balance is already 470.
        Assert.False(finished);
    }

    /// <summary>
    /// Merges two 8s into a 9 and returns with its presentation open and the 53 unclaimed. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture NewPowerPresented()
    {
        var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("8 . . . ."));
        game.Play();
        game.Script(8, 1);
        game.Drop(0);
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        return game;
    }

    private static void Press(GameFixture game, string powerUp)
    {
        switch (powerUp)
        {
            case "hammer":
                game.Game.OnHummerButtonClick();
                break;
            case "swap":
                game.Game.OnSwapButtonClick();
                break;
            // Any name other than hammer or swap presses the return, so a misspelt name would not
            // be noticed here.
            default:
                game.Game.OnReturnBlockButtonClick();
                break;
        }
    }
}
