/*
 * Turns the first claimed reward of a simulated game into a tripled one and plays the altered
 * replay through the game with no rewarded video ready. The simulator is used three times: a batch
 * to choose a game, Record for its steps, and another Play of the same index and seed, watched by
 * FirstReward, for the size of the reward. Boards and scores in the replay stay as recorded, so
 * the playback must still match them while the diamonds come out higher.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// A reward tripled after a video plays back without one: the playback pays the tripled reward
/// and goes on, where it used to stop at the "no video" popup.
/// </summary>
public class TripledRewardPlaybackTests
{
    [Fact]
    public void ATripledRewardInAReplayPaysThreeTimesTheRewardOnPlaybackAndThePlaybackGoesOn()
    {
        var settings = ShippedBalance.Load();
        var runner = new SimRunner(settings, BotKind.Random);
        var (results, _) = runner.Run(20, 4, threads: 4);
        // A game with earnings is needed for a reward to triple, and the one with the fewest drops
        // keeps the playback short.
        var chosen = results.Where(r => r.DiamondsEarned > 0).MinBy(r => r.Drops);
        var recorded = runner.Record(4, chosen);
        var firstReward = new FirstReward();
        new SimGame(settings, BotKind.Random).Play(chosen.Index, chosen.Seed, watch: firstReward);
        var claim = recorded.Steps.ToList().FindIndex(s => s.Input == ReplayInput.CLAIM);
        // FindIndex gives -1 when there is no claim, so the test stops here with a clear reason
        // instead of failing on the array index below.
        Assert.True(claim > 0 && firstReward.Value > 0, "the game chosen has no reward to triple");
        var steps = recorded.Steps.ToArray();
        // The steps were copied to a new array and the step itself is replaced by a copy, so the
        // recorded replay keeps its claim.
        steps[claim] = steps[claim] with { Input = ReplayInput.TRIPLE };
        var replay = recorded with { Steps = steps };

        using var game = new GameFixture(record => record.Diamonds = replay.Start.Diamonds, ranges: settings.BlocksRangeText, start: false);
        game.Game.diamondsCostPerHammer = settings.Prices.DiamondsCostPerHammer;
        game.Game.diamondsCostPerSwap = settings.Prices.DiamondsCostPerSwap;
        game.Game.diamondsCostPerReturnBlock = settings.Prices.DiamondsCostPerReturnBlock;
        game.AdProvider.RewardedReady = false;
        var element = new Platform.UI.Element("ReplayPlayer");
        var player = element.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        element.SetParent(game.Host.Root);
        game.Start();
        game.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {replay.Steps.Count}", seconds: 40f * replay.Steps.Count);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(replay.Steps.Count, player.StepsPlayed);
        Assert.Contains(game.Counter.Animations, a => a.To - a.From == 3 * firstReward.Value);
        // The simulator's total already holds the reward once, so tripling adds it twice more: for
        // a reward of 20, the counter rises by 60 in one animation and the game ends 40 above the
        // simulator.
        Assert.Equal(chosen.DiamondsLeft + (2 * firstReward.Value), game.Diamonds);
        Assert.Equal(0, game.Popup(PopupIds.UnavailableRewarded).Showings);
    }

    /// <summary>The reward of the first "block_present" a simulated game opens.</summary>
    private sealed class FirstReward : IFlowObserver
    {
        public int Value { get; private set; }

        public void Opened(FlowPopup popup)
        {
            // A Value of 0 means that no reward has been seen yet; once it is set, later rewards
            // leave it alone.
            if (popup.Id == PopupIds.BlockPresent && Value == 0)
            {
                Value = popup.Value;
            }
        }

        public void Stepped(ReplayInput input)
        {
        }
    }
}
