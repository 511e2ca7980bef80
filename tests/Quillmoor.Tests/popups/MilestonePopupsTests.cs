/*
 * Covers the popups that follow a merge to a high block: the presentation with its reward, the
 * offer to double a block made again, and the elimination notice. A popup is usually opened
 * directly with its arguments in a fixed order, a block style first, and then its texts, buttons
 * and the diamonds are read. DoublingPaysAndRaisesTheBlock plays on a real board instead, because
 * doubling changes the grid. Style takes its styles from the game's own board, so the popup and
 * the expected values share one source.
 */
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class MilestonePopupsTests
{
    /// <summary>
    /// The next goal is the value one power up: power 10 is 1024, so the goal is 2^11 = 2048, and
    /// power 33 leads to 2^34 = 17179869184. Values of that size do not fit an int, hence the
    /// doubles.
    /// </summary>
    [Theory]
    [InlineData(10, 2048d)]
    [InlineData(13, 16384d)]
    [InlineData(33, 17179869184d)]
    public void ANewBlockNamesTheNextGoalAndShowsTheBlockAndReward(int power, double nextGoal)
    {
        using var game = new PopupGame();
        var popup = game.Popup<BlockPresentationPopup>(PopupIds.BlockPresent);

        game.Open(PopupIds.BlockPresent, Style(game, power), 53, false);

        Assert.Equal("Great Job!", game.TextIn(popup, "Title"));
        Assert.Equal("Next goal " + ScoresHelper.GetBlockLabel(nextGoal) + " block", game.TextIn(popup, "NextGoal"));
        Assert.Equal("+53", game.TextIn(popup, "Reward"));
        var block = popup.Element.FindInDepth("Block")!.GetComponent<Block>()!;
        Assert.Equal(power, block.PowerNumber);
        Assert.Equal(Style(game, power).tileColor, block.TileColor);
        // ScaleB(1.0, power) is 2 to that power, the block's own value, where the goal above is
        // twice as much.
        Assert.Equal(ScoresHelper.GetBlockLabel(Math.ScaleB(1.0, power)), block.LabelText);
    }

    /// <summary>
    /// The flag swaps whole sets of buttons: without a video there is the plain claim alone, with
    /// one there are the triple claim and its refusal but no plain claim.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, true, true)]
    public void TheVideoFlagChoosesBetweenTheClaimAndTheTripleClaimWithItsRefusal(bool video, bool claim, bool triple, bool refuse)
    {
        using var game = new PopupGame();

        game.Open(PopupIds.BlockPresent, Style(game, 9), 53, video);

        Assert.Equal(claim, game.IsShown(BlockPresentationPopupLayout.ClaimButtonName));
        Assert.Equal(triple, game.IsShown(BlockPresentationPopupLayout.ClaimX3ButtonName));
        Assert.Equal(refuse, game.IsShown(BlockPresentationPopupLayout.NoButtonName));
    }

    /// <summary>
    /// These are the two buttons that pay the single reward, one for each state of the video flag;
    /// refusing the video still pays it.
    /// </summary>
    [Theory]
    [InlineData(false, BlockPresentationPopupLayout.ClaimButtonName)]
    [InlineData(true, BlockPresentationPopupLayout.NoButtonName)]
    public void ClaimingOrDecliningPaysTheRewardOnceWithTheSound(bool video, string button)
    {
        using var game = new PopupGame(record => record.Diamonds = 100);
        game.Open(PopupIds.BlockPresent, Style(game, 9), 53, video);

        game.Click(button);
        // Counted before the wait, since a sound may have finished playing two seconds later.
        var soundsRightAfter = game.Playing("diamonds_spawn");
        game.Fixture.Wait(2f);

        Assert.Equal(1, soundsRightAfter);
        Assert.Null(game.Top);
        Assert.Equal(153, game.Diamonds);
        // One counter animation from 100 to 153 shows that the 53 came in a single payment; the
        // total alone would not tell how it was reached.
        Assert.Equal([(100, 153)], game.Fixture.Counter.Animations);
        Assert.True(game.Fixture.Board.IsInputEnabled);
    }

    [Fact]
    public void TheTripleClaimLeavesThePopupOpenUntilTheVideoEndsAndThenPaysThreeTimes()
    {
        using var game = new PopupGame(record => record.Diamonds = 100);
        game.Open(PopupIds.BlockPresent, Style(game, 9), 53, true);

        game.Click(BlockPresentationPopupLayout.ClaimX3ButtonName);
        game.Fixture.Wait(1f);

        // The click only starts the video. Until it has been watched to the end the popup stays
        // and the 100 diamonds are unchanged.
        Assert.Equal(PopupIds.BlockPresent, game.Top);
        Assert.Equal(100, game.Diamonds);
        game.Fixture.CloseVideo(finished: true);
        Assert.Null(game.Top);
        // Three times 53 is 159, so the total becomes 259, already there without a wait once the
        // video has closed.
        Assert.Equal(100 + (3 * 53), game.Diamonds);
        Assert.Equal(0, game.Playing("diamonds_spawn"));
    }

    [Fact]
    public void TheTripleClaimWithoutAVideoOpensTheNoticeOverThePresentation()
    {
        using var game = new PopupGame();
        game.Open(PopupIds.BlockPresent, Style(game, 9), 53, true);
        // Set after the popup has opened with the triple claim on offer, so the video is missing
        // only at the moment of the click.
        game.Ads.RewardedReady = false;

        game.Click(BlockPresentationPopupLayout.ClaimX3ButtonName);
        game.Fixture.Wait(0.5f);
        Assert.Equal(PopupIds.UnavailableRewarded, game.Top);
        game.Click(UnavailableVideoPopupLayout.OkButtonName);

        Assert.Equal(PopupIds.BlockPresent, game.Top);
        Assert.True(game.IsShown(BlockPresentationPopupLayout.ClaimX3ButtonName));
    }

    /// <summary>
    /// Here the value belongs to the block itself, 2^11 = 2048 for power 11, and not to the next
    /// goal as in the presentation.
    /// </summary>
    [Theory]
    [InlineData(11, 2048d)]
    [InlineData(14, 16384d)]
    public void ABlockMadeAgainIsNamedWithItsPrice(int power, double value)
    {
        using var game = new PopupGame();
        var popup = game.Popup<DoubleBlockPopup>(PopupIds.DoubleBlock);

        game.Open(PopupIds.DoubleBlock, Style(game, power), 215, power);

        Assert.Equal(ScoresHelper.GetBlockLabel(value) + " Created again!", game.TextIn(popup, "CreatedAgain"));
        Assert.Equal("215", game.TextIn(popup, "DoubleCost"));
        Assert.Equal(power, popup.Element.FindInDepth("Block")!.GetComponent<Block>()!.PowerNumber);
    }

    [Fact]
    public void DoublingPaysAndRaisesTheBlock()
    {
        using var game = new PopupGame(record =>
        {
            record.Diamonds = 300;
            // This is the block that doubling raises: the 11 placed here must read 12 in the same
            // cell at the end.
            record.BoardData!.blockGrid[6, 2] = 11;
            record.BoardData.openedBlocks[9] = 2;
            record.BoardData.openedBlocks[10] = 2;
            record.BoardData.openedBlocks[11] = 1;
        });
        game.Fixture.Play();
        game.Game.DisplayDoubleBlock(11);
        game.Fixture.Wait(0.5f);
        // The price is read from the popup instead of being written down, and before the click,
        // which closes the offer.
        var cost = game.Popup<DoubleBlockPopup>(PopupIds.DoubleBlock).CostAmount;

        game.Click(DoubleBlockPopupLayout.DoubleButtonName);
        game.Fixture.Wait(1f);

        // the new power 12 moves the range up, so the elimination follows
        Assert.Equal(PopupIds.BlockEliminated, game.Top);
        Assert.Equal(1, game.Popups.GetActivePopupsCount());
        Assert.Equal(300 - cost, game.Diamonds);
        Assert.Equal(12, game.Fixture.Powers()[6, 2]);
    }

    [Fact]
    public void DoublingWithoutTheDiamondsOpensTheShopOverTheOfferAndNoClosesIt()
    {
        // Ten diamonds against a price of 215 make the purchase fail, so the shop opens. The offer
        // stays beneath it and is back on top once the shop is left.
        using var game = new PopupGame(record => record.Diamonds = 10);
        game.Open(PopupIds.DoubleBlock, Style(game, 11), 215, 11);

        game.Click(DoubleBlockPopupLayout.DoubleButtonName);
        game.Fixture.Wait(0.5f);
        Assert.Equal(PopupIds.Shop, game.Top);
        game.Click(ShopPopupLayout.BackButtonName);
        Assert.Equal(PopupIds.DoubleBlock, game.Top);
        game.Click(DoubleBlockPopupLayout.NoButtonName);

        Assert.Null(game.Top);
        Assert.Equal(10, game.Diamonds);
    }

    [Fact]
    public void TheEliminationShowsTheRemovedAndTheNewBlockAndOkCloses()
    {
        using var game = new PopupGame();
        var popup = game.Popup<BlockEliminationPopup>(PopupIds.BlockEliminated);

        // The new block's style comes first and the removed one's second; the different powers 9
        // and 2 would reveal a swap.
        game.Open(PopupIds.BlockEliminated, Style(game, 9), Style(game, 2));

        Assert.Equal(9, popup.Element.FindInDepth("NewBlock")!.GetComponent<Block>()!.PowerNumber);
        Assert.Equal(2, popup.Element.FindInDepth("EliminatedBlock")!.GetComponent<Block>()!.PowerNumber);
        game.Click(BlockEliminationPopupLayout.OkButtonName);
        Assert.Null(game.Top);
    }

    [Fact]
    public void TheTopPowerShownOnceLeavesTheViewPlainForTheNextPower()
    {
        using var game = new PopupGame();
        // The popup keeps one Block view for all its openings, so this reference stays valid for
        // the second one, and whatever the top power changed on it has to be undone.
        var block = game.Popup<BlockPresentationPopup>(PopupIds.BlockPresent).Element.FindInDepth("Block")!.GetComponent<Block>()!;
        game.Open(PopupIds.BlockPresent, Style(game, Block.MaxPowerNumber), 53, false);
        Assert.False(block.IsLabelShown);
        game.Click(BlockPresentationPopupLayout.ClaimButtonName);
        game.Fixture.Wait(2f);

        // Any power below the top would do here; at 40 the label must be back and no face sprite
        // left over.
        game.Open(PopupIds.BlockPresent, Style(game, 40), 53, false);

        Assert.True(block.IsLabelShown);
        Assert.Null(block.FaceSprite);
        Assert.Equal(ScoresHelper.GetBlockLabel(Math.ScaleB(1.0, 40)), block.LabelText);
    }

    [Fact]
    public void DataOfTheWrongKindIsReportedAndShowsWhatItCan()
    {
        using var game = new PopupGame();

        // The text stands where a style belongs and the third argument is missing, while 53 is
        // valid. That gives one error for position 0 and one for position 2, and the missing flag
        // acts as false, so the plain claim is shown.
        game.Open(PopupIds.BlockPresent, "not a style", 53);

        Assert.Equal(PopupIds.BlockPresent, game.Top);
        Assert.True(game.Host.LogLines.Contains("[PopupController] Popup block_present expects a block style at position 0", Platform.Device.LogLevel.Error));
        Assert.True(game.Host.LogLines.Contains("[PopupController] Popup block_present expects true or false at position 2", Platform.Device.LogLevel.Error));
        Assert.True(game.IsShown(BlockPresentationPopupLayout.ClaimButtonName));
    }

    private static BlockStyle Style(PopupGame game, int power) => game.Fixture.Board.GetBlockStyleByPowerNumber(power);
}
