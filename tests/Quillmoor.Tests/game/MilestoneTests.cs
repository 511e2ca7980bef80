/*
 * Plays whole turns on a fixture game and checks what follows when a merge makes a power for the
 * first time, a second time, or at the top level. A typical test prepares the board record,
 * scripts the coming blocks, drops one, and then reads the popups, the analytics events, the
 * record and the save file. The counts in openedBlocks link the cases: 1 marks a power that is
 * still pending, 2 one that is settled. Claiming a reward can go on to retire low powers, which
 * has its own popup and its own turn end.
 */
namespace Quillmoor.Tests.Game;

/// <summary>New powers, second copies and the removal of retired powers, played through whole turns.</summary>
public class MilestoneTests
{
    /// <summary>
    /// The dropped 9 merges with the 9 in column 0 into 10, and that 10 merges with its neighbour
    /// in column 1 into 11. Powers up to 9 were open before, so one turn makes two new powers.
    /// </summary>
    [Fact]
    public void AChainToTenThenElevenLogsBothFillsInTenAndPresentsOnlyEleven()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 9);
            record.BoardData!.blockGrid = TestContent.Grid("9 10 . . .");
        });
        game.Play();
        game.Script(9, 1);

        game.Drop(0);

        // 10 is logged on both sides of 11, which goes with its settled count of 2 below, while 11
        // is logged once and stays pending at 1.
        Assert.Equal(["reach_10_level", "reach_11_level", "reach_10_level"], game.Events.Analytics.Where(e => e.StartsWith("reach_", StringComparison.Ordinal)));
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        Assert.Equal(1, game.Popup(PopupIds.BlockPresent).Showings);
        var data = game.Popup(PopupIds.BlockPresent).Data!;
        Assert.Equal(11, ((BlockStyle)data[0]).powerNumber);
        // The reward follows the presented power: 3 * 11 + 26 = 59.
        Assert.Equal((3 * 11) + 26, data[1]);
        Assert.Equal(true, data[2]);
        Assert.Equal(2, game.Record.openedBlocks[10]);
        Assert.Equal(1, game.Record.openedBlocks[11]);
        Assert.Equal(11, game.Game.BlocksRange![GameController.NumKey]);
        Assert.Equal(1, game.SavedOpenedBlocks()[11]);
    }

    /// <summary>
    /// The new 9s end up in columns 0 and 3, too far apart to merge with each other, so both are
    /// still there when the turn ends.
    /// </summary>
    [Fact]
    public void TheSameNewPowerTwiceInOneTurnIsLoggedTwiceAndPresentedOnceWithState1()
    {
        // two pairs of 8 merge in the first turn of the game
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("8 . . 8 .", "8 . . 8 ."));

        // The stacked pairs merge without a drop, so the test waits for the first turn end instead
        // of dropping a block.
        game.RunUntil(() => game.TurnEnds.Count > 0);

        Assert.Equal(2, game.Events.Count("reach_9_level"));
        Assert.Equal(1, game.Popup(PopupIds.BlockPresent).Showings);
        // The second 9 of the same turn leaves the count at 1. The power is therefore still
        // pending, and no doubling is offered yet.
        Assert.Equal(1, game.Record.openedBlocks[9]);
        Assert.Equal(0, game.Popup(PopupIds.DoubleBlock).Showings);
    }

    /// <summary>
    /// 9 starts with a count of 1, left over from an earlier turn. The drop makes 8 + 8 into
    /// another 9, which raises the count to 2 and brings the offer.
    /// </summary>
    [Fact]
    public void ASecondCopyOfAPendingPowerIsOfferedForDoublingAtTheTurnEnd()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 9, (9, 1));
            record.BoardData!.blockGrid = TestContent.Grid("8 . . . .");
        });
        game.Play();
        game.Script(8, 1);

        game.Drop(0);

        Assert.Equal(PopupIds.DoubleBlock, game.TopPopup);
        var data = game.Popup(PopupIds.DoubleBlock).Data!;
        Assert.Equal(9, ((BlockStyle)data[0]).powerNumber);
        // The price is 5 * 9 + 160 = 205, where 9 is the highest opened power. The entry after it
        // is the power the offer is for.
        Assert.Equal((5 * 9) + 160, data[1]);
        Assert.Equal(9, data[2]);
        Assert.Equal(2, game.Record.openedBlocks[9]);
        Assert.Equal(0, game.Popup(PopupIds.BlockPresent).Showings);
    }

    /// <summary>
    /// The drop makes a second 9, which would earn an offer, but it merges on with the 9 in column
    /// 1 into 10. The new 10 is presented instead, and 9 still goes to 2, so it cannot come up as
    /// pending later.
    /// </summary>
    [Fact]
    public void ANewPowerInTheSameTurnCancelsTheDoubleOfferAndSettlesThePendingPower()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 9, (9, 1));
            record.BoardData!.blockGrid = TestContent.Grid("8 9 . . .");
        });
        game.Play();
        game.Script(8, 1);

        game.Drop(0);

        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        Assert.Equal(10, ((BlockStyle)game.Popup(PopupIds.BlockPresent).Data![0]).powerNumber);
        Assert.Equal(0, game.Popup(PopupIds.DoubleBlock).Showings);
        Assert.Equal(2, game.Record.openedBlocks[9]);

        // the next plain turn does not bring the offer back
        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(1);
        game.RunUntil(() => game.Board.IsInputEnabled);
        game.Drop(4);
        Assert.Equal(0, game.Popup(PopupIds.DoubleBlock).Showings);
    }

    /// <summary>
    /// Here 10 is already open, so the chain 8, 9, 10 presents nothing, and with both 9s used up
    /// there is no block left to double. The turn must then end as a plain one, with the input back
    /// on.
    /// </summary>
    [Fact]
    public void TheOfferAimsAtABlockOfItsPowerAndIsDroppedWhenTheTurnMergedItAway()
    {
        // the second 9 is made and merges on into 10, which was reached before
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 10, (9, 1));
            record.BoardData!.blockGrid = TestContent.Grid("8 9 . . .", ". . . . .");
        });
        game.Play();
        game.Script(8, 1);

        game.Drop(0);

        Assert.Equal(10, game.Powers()[6, 0]);
        Assert.Equal(0, game.Popup(PopupIds.DoubleBlock).Showings);
        Assert.Null(game.TopPopup);
        Assert.True(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// The 119s stand in columns 0 and 4, so the first 120 cannot touch the second 119 and each
    /// drop makes its own 120.
    /// </summary>
    [Fact]
    public void Reaching120LogsTheMaxLevelEveryTimeSettlesItAndNeverOffersADouble()
    {
        using var game = new GameFixture(
            record =>
            {
                TestContent.Open(record.BoardData!, 119);
                record.BoardData!.blockGrid = TestContent.Grid("119 . . . 119");
            },
            ranges: TestContent.FlatRanges());
        game.Play();
        game.Script(119, 119, 1);

        game.Drop(0);
        Assert.Equal(1, game.Events.Count("reach_max_level"));
        Assert.Equal(1, game.Events.Count("reach_120_level"));
        // 120 goes straight to 2 and skips the pending state, which is why a second 120 brings no
        // doubling offer.
        Assert.Equal(2, game.Record.openedBlocks[120]);
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);

        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(1);
        game.RunUntil(() => game.Board.IsInputEnabled);
        game.Drop(4);

        // The max level event counts each 120 made, so it rises to 2, while the event for reaching
        // level 120 stays at the one from the first time.
        Assert.Equal(2, game.Events.Count("reach_max_level"));
        Assert.Equal(1, game.Events.Count("reach_120_level"));
        Assert.Null(game.TopPopup);
        Assert.Equal(0, game.Popup(PopupIds.DoubleBlock).Showings);
    }

    /// <summary>
    /// 11 + 11 makes 12, whose reward moves the range up and retires power 1. The 3 resting on a 1
    /// in column 1 is there to show that the board settles afterwards.
    /// </summary>
    [Fact]
    public void AfterTheRewardRetiredPowersAreRemovedTheBoardSettlesAndTheNextBlocksComeFromTheNewRange()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 11);
            record.BoardData!.blockGrid = TestContent.Grid("11 1 . 1 .", ". 3 . . .");
        });
        game.Play();
        game.Script(11, 1, 1);

        game.Drop(0);
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        game.Popup(PopupIds.BlockPresent).Close();
        // The popup's data can still be read after it closes. The reward in it is 3 * 12 + 26 =
        // 62.
        game.Game.OnClaimRewardForBlock((int)game.Popup(PopupIds.BlockPresent).Data![1]);

        // input stays off while the diamonds fly in
        Assert.False(game.Board.IsInputEnabled);
        game.Wait(SlowDiamondCounter.FlyIn / 2);
        Assert.False(game.Board.IsInputEnabled);
        game.RunUntil(() => game.TopPopup is not null);

        Assert.Equal(PopupIds.BlockEliminated, game.TopPopup);
        var data = game.Popup(PopupIds.BlockEliminated).Data!;
        Assert.Equal(TestContent.Row(12).Finish, ((BlockStyle)data[0]).powerNumber);
        Assert.Equal(1, ((BlockStyle)data[1]).powerNumber);
        // The first text row is grid row 6. The 1s at (6, 1) and (6, 3) are gone, and the 3 has
        // moved from (5, 1) to (6, 1). The record already matches while the popup is still open.
        Assert.Equal(TestContent.Grid("12 3 . . ."), game.Powers());
        Assert.Equal(game.Powers(), game.Record.blockGrid);
        Assert.False(game.Board.IsInputEnabled);

        // The count is taken before the popup closes, so the wait ends on the turn that closing
        // sets off and not on an earlier one.
        var turns = game.TurnEnds.Count;
        game.Popup(PopupIds.BlockEliminated).Close();
        game.RunUntil(() => game.TurnEnds.Count > turns);

        Assert.True(game.Board.IsInputEnabled);
        // The script had lined up 1s, the very power that was just retired, so these checks show
        // that the waiting blocks were replaced too.
        Assert.InRange(game.Board.NextBlock!.PowerNumber, TestContent.Row(12).Start, TestContent.Row(12).Finish);
        Assert.InRange(game.Board.Next2Block!.PowerNumber, TestContent.Row(12).Start, TestContent.Row(12).Finish);
        Assert.Equal(game.Powers(), game.SavedGrid());
        Assert.Empty(game.SaveMismatches);
    }

    /// <summary>
    /// 9 + 9 makes a new 10, which is presented and claimed as usual. The 1 in column 1 is the
    /// witness: it would vanish if the claim retired powers here.
    /// </summary>
    [Fact]
    public void WhenTheRangeDoesNotRiseNothingIsRemovedAndPlayGoesOn()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 9);
            record.BoardData!.blockGrid = TestContent.Grid("9 1 . . .");
        });
        game.Play();
        game.Script(9, 1);

        game.Drop(0);
        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(59);
        game.RunUntil(() => game.Board.IsInputEnabled);

        Assert.Null(game.TopPopup);
        Assert.Equal(0, game.Popup(PopupIds.BlockEliminated).Showings);
        Assert.Equal(1, game.Powers()[6, 1]);
    }

    /// <summary>
    /// The drop makes a second 11 in column 0, kept apart from the 11 in column 2 by the empty
    /// column between them. Doubling it gives 12, which is already open, so no presentation or
    /// claim follows that could start the elimination.
    /// </summary>
    [Fact]
    public void APaidDoublingThatOpensNoNewPowerRepeatsTheEliminationCheck()
    {
        using var game = new GameFixture(record =>
        {
            TestContent.Open(record.BoardData!, 12, (11, 1));
            record.BoardData!.blockGrid = TestContent.Grid("10 . 11 . .", ". . 1 . .");
        });
        game.Play();
        game.Script(10, 2);

        game.Drop(0);
        Assert.Equal(PopupIds.DoubleBlock, game.TopPopup);
        var data = game.Popup(PopupIds.DoubleBlock).Data!;
        // The offer is for 11 but costs 5 * 12 + 160 = 220, because the price follows the highest
        // opened power.
        Assert.Equal((5 * 12) + 160, data[1]);

        game.Game.OnDoubleBlock((int)data[1], (int)data[2]);
        Assert.Equal(12, game.Powers()[6, 0]);
        Assert.Equal(12, game.Record.openedBlocks.Keys.Max());
        Assert.False(game.Board.IsInputEnabled);
        // The doubled block is in the grid at once, but the elimination comes only after this
        // delay, and the input stays off in between.
        game.Wait(GameController.EliminationDelayAfterDouble);

        Assert.Equal(PopupIds.BlockEliminated, game.TopPopup);
        Assert.Equal(0, game.Powers()[5, 2]);
        Assert.Equal(0, game.Popup(PopupIds.BlockPresent).Showings);
        Assert.Equal(1, game.Events.Count("double_applied"));
    }

    [Fact]
    public void AMissingRowFallsBackToTheNearestRowBelowLoggedOnceAndPlayGoesOn()
    {
        // The range runs from 8 to 120. Without rows 9 and 10, reaching level 9 has to fall back
        // to row 8.
        var ranges = TestContent.RangesFile(Enumerable.Range(8, 113).Where(l => l is not (9 or 10)).Select(TestContent.Row));
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("8 . . . ."), ranges);
        game.Play();
        game.Script(8, 1);

        game.Drop(0);
        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(53);
        game.RunUntil(() => game.Board.IsInputEnabled);

        Assert.Equal(8, game.Game.BlocksRange![GameController.NumKey]);
        // The powers are drawn at random, so one draw would prove little; 200 draws must stay
        // within row 8.
        for (var n = 0; n < 200; n++)
        {
            Assert.InRange(game.Game.GetNextBlockPower(), TestContent.Row(8).Start, TestContent.Row(8).Finish);
        }

        game.Drop(3);
        // The message still counts once after all those draws and a further drop, so the log does
        // not fill up during play.
        Assert.Equal(1, game.Host.LogLines.Lines.Count(l => l.Message.Contains("no row for level 9", StringComparison.Ordinal)));
        Assert.Null(game.TopPopup);
    }

    /// <summary>
    /// Broken JSON leaves no rows to choose from. The error is logged, the next power falls back to
    /// 1, and a drop still completes.
    /// </summary>
    [Fact]
    public void ARangeFileWithoutUsableRowsStillGivesPlayableBlocks()
    {
        using var game = new GameFixture(ranges: "{ broken");
        game.Play();

        game.Drop(2);

        Assert.True(game.Host.LogLines.Contains("[GameController] The blocks range file is not valid JSON", Platform.Device.LogLevel.Error));
        Assert.Equal(1, game.Game.GetNextBlockPower());
        Assert.True(game.Board.IsInputEnabled);
    }

    [Fact]
    public void AFreshRecordSelectsTheRowOfLevel8()
    {
        using var game = new GameFixture();

        Assert.Equal(8, game.Game.BlocksRange![GameController.NumKey]);
        Assert.Equal(8, game.Game.GetCurrentPowerNumber());
    }
}
