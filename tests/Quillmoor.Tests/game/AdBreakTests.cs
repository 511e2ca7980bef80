/*
 * Plays scripted drops against the game's clock and looks at which popup is on top after each
 * turn. The period is tested from the game start, after an attempt that showed an ad break, after
 * one with no interstitial ready, and when a new power claims the same turn end.
 */
namespace Quillmoor.Tests.Game;

/// <summary>Ad breaks come at the first plain turn end at least 10 s after the game start or the last attempt.</summary>
public class AdBreakTests
{
    [Fact]
    public void TheFirstAdBreakWaitsTenSecondsAndEachNextOneTenSecondsAfterTheLastAttempt()
    {
        using var game = new GameFixture();
        game.Play();
        var start = game.Time;
        game.Script(1, 2, 3, 1, 2, 3, 1);

        game.Drop(0);
        Assert.True(game.Time - start < 10);
        Assert.Null(game.TopPopup);

        // Waits out what is left of the ten seconds, with 0.1 s to spare; if the first turn took 1
        // s, that is 9.1 s.
        game.Wait(10f - (float)(game.Time - start) + 0.1f);
        game.Drop(1);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
        Assert.Equal([InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS], game.Popup(PopupIds.AdBreak).Data!);
        var attempt = game.Time;

        game.Popup(PopupIds.AdBreak).Close();
        game.Drop(2);
        Assert.Null(game.TopPopup);

        game.Wait(10f - (float)(game.Time - attempt) + 0.1f);
        game.Drop(3);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
        Assert.Equal(2, game.Popup(PopupIds.AdBreak).Showings);
        Assert.Empty(game.SaveMismatches);
    }

    [Fact]
    public void WithNoInterstitialReadyTheAttemptShowsNothingAndTheNextWaitsAnotherPeriod()
    {
        using var game = new GameFixture();
        game.AdProvider.InterstitialReady = false;
        game.Play();
        game.Script(1, 2, 3, 1);
        game.Wait(10.1f);

        game.Drop(0);
        Assert.Null(game.TopPopup);

        game.AdProvider.InterstitialReady = true;
        // An interstitial is ready now, but the empty attempt one drop earlier has restarted the
        // period.
        game.Drop(1);
        Assert.Null(game.TopPopup);

        game.Wait(10.1f);
        game.Drop(2);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
    }

    [Fact]
    public void ANewPowerTakesPrecedenceOverADueAdBreakWhichWaitsForTheNextPlainTurnEnd()
    {
        // The dropped 8 merges with this one into a 9, a new power, at a turn end where the ad
        // break is already due.
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("8 . . . ."));
        game.Play();
        game.Script(8, 1, 2);
        game.Wait(10.1f);

        game.Drop(0);
        Assert.Equal(PopupIds.BlockPresent, game.TopPopup);
        Assert.Equal(0, game.Popup(PopupIds.AdBreak).Showings);

        game.Popup(PopupIds.BlockPresent).Close();
        game.Game.OnClaimRewardForBlock(53);
        // Input comes back only after the claim has settled; the next drop has to wait for it.
        game.RunUntil(() => game.Board.IsInputEnabled);
        game.Drop(3);
        Assert.Equal(PopupIds.AdBreak, game.TopPopup);
    }
}
