using Fernhollow;
using Platform.Input;
using Platform.Sdk.Ads;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// A whole game played with the keyboard alone, as a player without a mouse would: the first
/// screens, drops by column keys, the shop opened and left, every milestone, the continue offer
/// and game over, up to the next game's start. No key that answers a popup or an overlay may
/// also reach the board.
/// </summary>
public sealed class KeyboardGameTests : IDisposable
{
    private readonly GameRig rig = new(seed: 5);
    private readonly HashSet<string> seen = [];

    private GameController Game => rig.Game;

    private string? TopPopup => PopupManager.Instance is { } m && m.GetActivePopupsCount() > 0
        ? m.popupInfos.FirstOrDefault(i => i.popup is { } p && p.Element.ActiveSelf)?.popupId
        : null;

    [Fact]
    public void AKeyboardOnlyPlayerPlaysAGameThroughTheShopMilestonesAndGameOver()
    {
        rig.StartToMain();
        var shopVisited = false;
        var drops = 0;
        var gameOver = false;
        while (!gameOver)
        {
            Assert.True(drops < 400 && rig.Time < 3600, $"the game did not end: {drops} drops, popups seen: {string.Join(", ", seen)}, top {TopPopup}, input {rig.Board.IsInputEnabled}");
            rig.Host.Advance(0.5f);
            if (CloseAnyInterstitial())
            {
                continue;
            }

            if (TopPopup is { } id)
            {
                seen.Add(id);
                gameOver = id == PopupIds.GameOver;
                AnswerWithoutDropping(id);
            }
            else if (rig.Host.Find(GameController.TutorialName) is not null || rig.Host.Find(GameController.TapToStartName) is not null)
            {
                var grid = Grid();
                var score = Game.BoardData!.score;
                Press(Key.Enter);
                Assert.Null(rig.Host.Find(GameController.TutorialName));
                Assert.Null(rig.Host.Find(GameController.TapToStartName));
                rig.Host.Advance(0.5f);
                AssertNothingDropped(grid, score, "the overlay");
            }
            else if (!shopVisited && drops == 3)
            {
                shopVisited = true;
                Press(Key.S);
                Assert.Equal(PopupIds.Shop, TopPopup);
            }
            else if (rig.Board.IsInputEnabled && !rig.Board.IsBusy)
            {
                var before = Grid();
                Press(Key.Digit1 + BestColumn());
                drops++;
                rig.RunUntil(() => !rig.Board.IsBusy, what: "the turn did not end");
                Assert.NotEqual(before, Grid());
            }
        }

        Assert.Contains(PopupIds.Shop, seen);
        Assert.Contains(PopupIds.BlockPresent, seen);
        Assert.Contains(PopupIds.GameOverAd, seen);

        // Enter on game over started a new game: the choice of the first block over the
        // tutorial; the Enter that plays leaves the tutorial for the next key, which starts play
        rig.Host.Advance(0.5f);
        CloseAnyInterstitial();
        Assert.Equal(PopupIds.StartGame, TopPopup);
        Assert.NotNull(rig.Host.Find(GameController.TutorialName));
        Press(Key.Enter);
        rig.Host.Advance(0.5f);
        Assert.Null(TopPopup);
        Assert.NotNull(rig.Host.Find(GameController.TutorialName));
        Press(Key.Enter);
        Assert.Null(rig.Host.Find(GameController.TutorialName));
        rig.Host.Advance(0.5f);
        Assert.All(Grid(), p => Assert.Equal(0, p));
        Assert.True(rig.Board.IsInputEnabled);
    }

    /// <summary>A full-window ad is waited out until it may be closed, and closed with Escape.</summary>
    private bool CloseAnyInterstitial()
    {
        if (rig.Host.Find(LocalAdProvider.InterstitialPanel) is null)
        {
            return false;
        }

        rig.Host.Advance(LocalAdProvider.InterstitialLockSeconds + 0.5f);
        Press(Key.Escape);
        Assert.Null(rig.Host.Find(LocalAdProvider.InterstitialPanel));
        return true;
    }

    /// <summary>Answers the popup the way a careful player would, and checks that the board did not move.</summary>
    private void AnswerWithoutDropping(string id)
    {
        // a popup may open while its turn still runs: that turn's merges are not the key's doing
        rig.RunUntil(() => !rig.Board.IsBusy, what: "the turn under the popup did not end");
        var grid = Grid();
        var score = Game.BoardData!.score;
        var diamonds = Game.GetDiamondsAmount();
        switch (id)
        {
            case PopupIds.AdBreak:
                // closes itself; its wait is not the player's to cut short
                return;
            case PopupIds.BlockPresent:
                // the ring starts on the claim, tripled for a video when one can be shown
                Press(Key.Enter);
                if (rig.Host.Find(LocalAdProvider.RewardedPanel) is not null)
                {
                    rig.Host.Advance(31f);
                    Press(Key.Escape);
                    Assert.Null(rig.Host.Find(LocalAdProvider.RewardedPanel));
                    rig.Host.Advance(0.5f);
                }

                Assert.NotEqual(PopupIds.BlockPresent, TopPopup);
                rig.Host.Advance(1.5f);
                Assert.True(Game.GetDiamondsAmount() > diamonds, "the claim paid nothing");
                break;
            case PopupIds.StartGame:
                // a first run begins with the starting-block choice, which only its buttons leave
                Press(Key.Escape);
                Assert.Equal(PopupIds.StartGame, TopPopup);
                Press(Key.Enter);
                Assert.NotEqual(PopupIds.StartGame, TopPopup);
                break;
            case PopupIds.GameOver:
                Press(Key.Escape);
                Assert.Equal(PopupIds.GameOver, TopPopup);
                Press(Key.Enter);
                return;
            default:
                // every other popup of a game has a way back, which Escape takes
                Press(Key.Escape);
                Assert.NotEqual(id, TopPopup);
                break;
        }

        rig.Host.Advance(0.5f);
        if (id == PopupIds.BlockEliminated)
        {
            // closing it lets the board settle the gaps the removal left, merges and all; that
            // moves and scores, but it never adds a block
            rig.RunUntil(() => !rig.Board.IsBusy, what: "the settle after the removal did not end");
            Assert.True(Grid().Count(p => p != 0) <= grid.Count(p => p != 0), "a block came in after block_eliminated");
            return;
        }

        AssertNothingDropped(grid, score, id);
    }

    /// <summary>
    /// No block came in: no empty cell was filled and the score stayed (a dropped block that
    /// merges at once leaves its cell empty, but not the score). Blocks may go, as when the
    /// range moves up.
    /// </summary>
    private void AssertNothingDropped(int[] before, double score, string after)
    {
        var now = Grid();
        for (var k = 0; k < now.Length; k++)
        {
            Assert.False(before[k] == 0 && now[k] != 0, $"a block came into an empty cell after {after}");
        }

        Assert.True(score == Game.BoardData!.score, $"the score went from {score} to {Game.BoardData!.score} after {after}");
    }

    /// <summary>
    /// A column for the next block, picked the way a player aiming for merges would: where the
    /// block lands beside the most blocks of its value, else where there is most room; a full
    /// column counts when its entry block equals the next block, which raises it.
    /// </summary>
    private int BestColumn()
    {
        var grid = Game.BoardData!.blockGrid;
        var next = rig.Board.NextBlockPowerNumber;
        var best = -1;
        var bestScore = int.MinValue;
        for (var j = 0; j < BoardData.COLUMNS; j++)
        {
            // blocks settle toward the last row, so the column's free cells are the rows under its lowest block
            var lowest = BoardData.ROWS;
            for (var i = 0; i < BoardData.ROWS; i++)
            {
                if (grid[i, j] != 0)
                {
                    lowest = i;
                    break;
                }
            }

            int score;
            if (lowest == 0)
            {
                if (grid[0, j] != next)
                {
                    continue;
                }

                score = 100;
            }
            else
            {
                var r = lowest - 1;
                var equal = (lowest < BoardData.ROWS && grid[lowest, j] == next ? 1 : 0)
                    + (j > 0 && grid[r, j - 1] == next ? 1 : 0)
                    + (j < BoardData.COLUMNS - 1 && grid[r, j + 1] == next ? 1 : 0);
                score = (equal * 10) + r;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = j;
            }
        }

        return best >= 0 ? best : throw new InvalidOperationException("the board is full but no popup is open");
    }

    private int[] Grid() => [.. Game.BoardData!.blockGrid.Cast<int>()];

    private void Press(Key key)
    {
        rig.World.Input.SetKey(key, true);
        rig.Host.Step();
        rig.World.Input.SetKey(key, false);
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();
}
