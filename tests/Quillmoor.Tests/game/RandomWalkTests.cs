/*
 * Presses random controls on a fixture game for hundreds of steps and checks that play never gets
 * stuck. The test picks a starting record by seed, then lets the walk act, waits a random time and
 * checks the input rule after each step. The walk answers whatever is in front: a running video
 * first, then the top popup, and otherwise the board and its buttons. At intervals it lets the
 * turn finish and checks that the player has something to press. One seed feeds both the walk and
 * the fixture, so a failing run can be repeated.
 */
using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Game;

/// <summary>
/// A scripted random walk over every control of the game: drops, power-ups, picks, the HUD's
/// buttons, every popup's controls, video outcomes and waits, pressed at random moments, also
/// while turns run. Whatever happens, the player can always go on: either something offers a
/// choice (a popup, a video, an overlay) or the board takes a drop; no popup leaves the board
/// taking input under it, and every turn end leaves "save.json" holding the board.
/// </summary>
public class RandomWalkTests
{
    /// <summary>
    /// With a full check on each tenth step, 500 steps give 50 of them per seed.
    /// </summary>
    private const int Steps = 500;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void ThePlayerCanAlwaysGoOn(int seed)
    {
        var random = new Random(seed);
        using var game = new GameFixture(
            record =>
            {
                record.Diamonds = 800;
                record.RateUsCompleted = false;
                // The nine seeds share three starts: 3, 6 and 9 begin on a filled board, 1, 4 and
                // 7 with no board record, and 2, 5 and 8 in the middle of a game.
                switch (seed % 3)
                {
                    case 0:
                        Boards.Filled()(record);
                        break;
                    case 1:
                        record.BoardData = null;
                        break;
                    default:
                        // a game under way, with second copies pending
                        TestContent.Open(record.BoardData!, 11, (9, 1), (10, 1), (11, 1));
                        record.BoardData!.blockGrid = TestContent.Grid("11 10 9 8 7", "3 5 . 6 2", "1 . . 4 .");
                        break;
                }
            },
            seed: seed);
        var walk = new Walk(game, random);

        for (var step = 0; step < Steps; step++)
        {
            walk.Act();
            // One wait in four is zero, so the next press lands in the same moment. The others
            // last up to 1.2 seconds and often end while a turn is still running.
            game.Wait(random.Next(4) == 0 ? 0f : (float)(random.NextDouble() * 1.2));
            // This holds at each moment, even in the middle of a turn, so it is checked without
            // waiting for anything to settle.
            Assert.False(game.OpenPopupCount > 0 && game.Board.IsInputEnabled, $"step {step}: the board takes input under {game.TopPopup} ({walk.Last})");
            if (step % 10 == 9)
            {
                walk.AssertPlayerCanGoOn(step);
            }
        }

        // A walk stuck in popups could pass the other checks without playing, so a minimum number
        // of drops is required.
        Assert.True(walk.Drops > 20, $"only {walk.Drops} drops in the walk");
        Assert.Empty(game.SaveMismatches);
    }

    private sealed class Walk(GameFixture game, Random random)
    {
        /// <summary>
        /// The two arrays belong together by index: block 10 costs 200, 11 costs 400, and 12 costs
        /// 600, while block 1 is free.
        /// </summary>
        private static readonly int[] StartBlocks = [1, 10, 11, 12];
        private static readonly int[] StartPrices = [0, 200, 400, 600];

        public string Last { get; private set; } = string.Empty;

        /// <summary>
        /// Counts the taps made when the board could take a drop, not the attempts that it had to
        /// ignore.
        /// </summary>
        public int Drops { get; private set; }

        private GameController Flow => game.Game;

        public void Act()
        {
            // About once in 20 actions the ad supply changes, so the flow meets both a video that
            // is ready and one that is missing.
            if (random.Next(20) == 0)
            {
                game.AdProvider.RewardedReady = random.Next(3) > 0;
                game.AdProvider.InterstitialReady = random.Next(2) == 0;
            }

            // A video lies over popups and board alike, so it is dealt with first. The top popup
            // comes next, and the board is pressed only when neither is there.
            if (game.AdProvider.ShowingRewarded is not null)
            {
                var finished = random.Next(2) == 0;
                Do($"video {(finished ? "watched" : "closed early")}", () => game.CloseVideo(finished));
            }
            else if (game.TopPopup is { } top)
            {
                OnPopup(top, game.Popup(top));
            }
            else
            {
                OnBoard();
            }
        }

        /// <summary>Waits for any turn to end, then: a choice is offered, or the board takes a drop.</summary>
        public void AssertPlayerCanGoOn(int step)
        {
            game.RunUntil(() => !game.Board.IsBusy, $"step {step}: a turn never ended ({Last})");
            // Diamonds flying in keep the input off with no popup open, which would look like a
            // dead end. The wait outlasts the flight by 0.4 seconds.
            game.Wait(SlowDiamondCounter.FlyIn + 0.4f);
            var choice = game.OpenPopupCount > 0 || game.AdProvider.ShowingRewarded is not null || game.TapToStart.ActiveSelf || game.Tutorial.ActiveSelf;
            Assert.True(choice || game.Board.IsInputEnabled, $"step {step}: nothing to press and no drop possible after {Last}");
            // A finished game with no popup would leave no way to a new one, even if the board
            // still took input.
            Assert.False(game.Record.gameFinished && game.OpenPopupCount == 0, $"step {step}: the game is over with no popup ({Last})");
            Assert.True(game.Record.gameFinished == (game.Game.State == GameState.FINISHED), $"step {step}: the state {game.Game.State} does not follow the record ({Last})");
        }

        private void OnPopup(string id, StandInPopup popup)
        {
            var data = popup.Data ?? [];

            // the offers close themselves before they end the game
            void EndGame()
            {
                popup.Close();
                Flow.OnGameOver();
            }

            switch (id)
            {
                case PopupIds.StartGame:
                    var pick = random.Next(StartBlocks.Length);
                    // A block the player cannot afford is swapped for the free one. With 300
                    // diamonds, pick 2 (block 11 for 400) becomes pick 0 (block 1 for 0).
                    if (game.Diamonds < StartPrices[pick])
                    {
                        pick = 0;
                    }

                    Do($"start with {StartBlocks[pick]}", () =>
                    {
                        popup.Close();
                        Flow.OnStartGame(StartBlocks[pick], StartPrices[pick]);
                    });
                    break;
                // The popup is not closed here, so starting the new game has to clear it away.
                case PopupIds.GameOver:
                    Do("play a new game", Flow.OnPlayNewGameButtonClick);
                    break;
                case PopupIds.GameOverAd:
                    Choose(("watch to continue", Flow.OnGameOverAdVideoWatchButtonClick), ("refuse the continue", EndGame));
                    break;
                case PopupIds.OutMoves:
                    Choose(("hammer from the offer", Flow.OnHummerButtonClick), ("no thanks", EndGame));
                    break;
                case PopupIds.BlockPresent:
                    // The reward is read before the popup closes, so both answers use the same
                    // amount.
                    var reward = (int)data[1];
                    void Claim()
                    {
                        popup.Close();
                        Flow.OnClaimRewardForBlock(reward);
                    }

                    // The third entry says whether tripling by video is on offer; without it, a
                    // plain claim is the one answer.
                    if ((bool)data[2])
                    {
                        Choose(("triple the reward", () => Flow.OnClaimRewardX3Block(reward)), ("decline the video", Claim));
                    }
                    else
                    {
                        Do("claim", Claim);
                    }

                    break;
                case PopupIds.DoubleBlock:
                    // Data holds the price and then the power. They are unboxed only if the
                    // doubling is chosen, and refusing simply closes the popup.
                    Choose(("double", () => Flow.OnDoubleBlock((int)data[1], (int)data[2])), ("no double", popup.Close));
                    break;
                case PopupIds.Shop:
                    Choose(("leave the shop", Flow.OnShopBackButtonClick), ("close the shop", popup.Close));
                    break;
                case PopupIds.Rewarded:
                    Do("take the free diamonds", () =>
                    {
                        Flow.OnGetDiamondsForWatchingRewardedVideoButtonClick();
                        popup.Close();
                    });
                    break;
                case PopupIds.RateUs:
                    Do("rate", () =>
                    {
                        Flow.RateUsComplete();
                        popup.Close();
                    });
                    break;
                default:
                    Do("close " + id, popup.Close);
                    break;
            }
        }

        private void OnBoard()
        {
            // The overlay is tapped away one time in three. Otherwise the walk goes on to press
            // the controls beneath it, which must do no harm while it is up.
            if (game.TapToStart.ActiveSelf && random.Next(3) == 0)
            {
                Do("tap to start", Flow.OnTapToStart);
                return;
            }

            if (game.Tutorial.ActiveSelf && random.Next(3) == 0)
            {
                Do("tap the tutorial", Flow.OnTapToStartTutorial);
                return;
            }

            // Of the 14 values, 0 to 5 are drops, 6 to 11 are one control group each, and 12 and
            // 13 wait. Drops are the most frequent so that the board keeps changing.
            switch (random.Next(14))
            {
                case < 6:
                    var column = random.Next(BoardData.COLUMNS);
                    // Half of the drops try to match the block they will land on, since purely
                    // random drops would seldom merge and would rarely reach the milestone popups.
                    var aim = random.Next(2) == 0 ? OpenEndPower(column) : 0;
                    Do(aim > 0 ? $"drop a matching {aim} into {column}" : $"drop into {column}", () =>
                    {
                        // The script is changed only when the drop can happen; otherwise the
                        // matching power would be left over for a later drop into another column.
                        if (aim > 0 && game.Board.IsInputEnabled)
                        {
                            game.Script(aim);
                        }

                        // Counted before the tap, because the tap itself switches the input off.
                        // With the hammer or swap armed, the tap picks a block instead of dropping
                        // one.
                        if (game.Board.IsInputEnabled && !game.Board.IsAbilityToDestroyBlockEnabled && !game.Board.IsAbilityToSwapBlockEnabled)
                        {
                            Drops++;
                        }

                        game.TapCell(random.Next(BoardData.ROWS), column);
                    });
                    break;
                case 6:
                    var (i, j) = (random.Next(BoardData.ROWS), random.Next(BoardData.COLUMNS));
                    Do($"tap cell ({i}, {j})", () => game.TapCell(i, j));
                    break;
                case 7:
                    Choose(("hammer", Flow.OnHummerButtonClick), ("cancel hammer", Flow.OnCancelHammerButtonClick));
                    break;
                case 8:
                    Choose(("swap", Flow.OnSwapButtonClick), ("cancel swap", Flow.OnCancelSwapButtonClick));
                    break;
                case 9:
                    Do("return", Flow.OnReturnBlockButtonClick);
                    break;
                case 10:
                    Choose(("shop button", game.Hud.OnShopButtonClick), ("settings button", game.Hud.OnSettingsButtonClick), ("profile button", game.Hud.OnProfileButtonClick));
                    break;
                case 11:
                    Do("free diamonds video", game.Hud.OnPlayRewardedVideoButtonClick);
                    break;
                default:
                    Do("wait", () => game.Wait((float)(random.NextDouble() * 3)));
                    break;
            }
        }

        /// <summary>The power of the block at the open end of the column, where a drop lands against it; 0 when there is none or it is the top power.</summary>
        private int OpenEndPower(int column)
        {
            // Columns fill from the highest row index down to 0, so the first block found from row
            // 0 is the one a drop meets. With a 4 in row 5 and a 7 in row 6, the result is 4.
            for (var i = 0; i < BoardData.ROWS; i++)
            {
                if (game.Board.BlocksGrid.GetCell(new Fernhollow.CellIndex(i, column)) is { } block)
                {
                    // A block of the top power cannot merge any further, so it counts as nothing
                    // to aim at.
                    return block.PowerNumber < BoardData.MAX_POWER ? block.PowerNumber : 0;
                }
            }

            return 0;
        }

        private void Choose(params (string What, Action Action)[] options)
        {
            var (what, action) = options[random.Next(options.Length)];
            Do(what, action);
        }

        private void Do(string what, Action action)
        {
            // Set before the action runs, so that a failure during or after it names the press
            // that led there.
            Last = what;
            action();
        }
    }
}
