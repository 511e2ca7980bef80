/*
 * Checks how the block after the next one survives saving, restarting and loading. The board tests
 * shape a profile record through GameFixture, which starts a whole game on it, and compare the
 * board's two previews with that record or with "save.json". The file tests run no game: they
 * write a record with ProfileJson, alter the JSON where a case needs it and load it through
 * HeadlessHost. Zero stands for no follower: it is left out of the written JSON, and a file
 * without the member loads as zero.
 */
using Newtonsoft.Json.Linq;
using Quillmoor.Tests.Data;

namespace Quillmoor.Tests.Game;

/// <summary>The block after the next one is kept in the save, so a restart shows the same two previews; files without it still load, and readers skip it.</summary>
public sealed class FollowerSaveTests
{
    /// <summary>
    /// A shown value of -1 marks the cases where the saved power cannot be used, so only the range
    /// of the draw is checked: a saved 3 comes back as 3, while 0, 999 and -4 must each give some
    /// power from 1 to 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, -1)]
    [InlineData(999, -1)]
    [InlineData(-4, -1)]
    public void ARestartShowsTheSavedFollowerWhenTheBoardCanShowItAndDrawsOneOtherwise(int saved, int shown)
    {
        using var game = new GameFixture(record =>
        {
            record.BoardData!.blockGrid = TestContent.Grid("3 . . . .");
            record.BoardData!.nextBlockPower = 2;
            record.BoardData!.nextAfterBlockPower = saved;
        });

        Assert.Equal(2, game.Board.NextBlockPowerNumber);
        if (shown > 0)
        {
            Assert.Equal(shown, game.Board.NextAfterBlockPower);
        }
        else
        {
            Assert.InRange(game.Board.NextAfterBlockPower, 1, 5);
        }
    }

    [Fact]
    public void EveryTurnEndSavesBothPreviewsAndAGameStartedFromThatSaveShowsThemAgain()
    {
        int next, after;
        int[,] grid;
        // The first game is disposed before the later ones start, so what they need from it leaves
        // the block in the three locals above.
        using (var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 . . . .")))
        {
            // The block on the board makes this a saved game waiting under the tap overlay; Drop
            // asserts that the board takes input, so the overlay has to go first.
            game.Game.OnTapToStart();
            for (var column = 1; column <= 3; column++)
            {
                game.Drop(column);
                var saved = game.SavedBoard();
                Assert.Equal(game.Board.NextBlockPowerNumber, (int)saved["nextBlockPower"]!);
                Assert.Equal(game.Board.NextAfterBlockPower, (int)saved["nextAfterBlockPower"]!);
            }

            next = game.Board.NextBlockPowerNumber;
            after = game.Board.NextAfterBlockPower;
            grid = game.Profile.Current.BoardData!.blockGrid;
        }

        // many seeds: the fresh draw of a game that forgot its follower would differ from it in some
        for (var seed = 1; seed <= 8; seed++)
        {
            using var again = new GameFixture(
                record =>
                {
                    // The same array serves eight starts, so each game gets its own copy and
                    // cannot change the grid the next one starts from.
                    record.BoardData!.blockGrid = (int[,])grid.Clone();
                    record.BoardData!.nextBlockPower = next;
                    record.BoardData!.nextAfterBlockPower = after;
                },
                seed: seed);
            Assert.Equal((next, after), (again.Board.NextBlockPowerNumber, again.Board.NextAfterBlockPower));
        }
    }

    [Fact]
    public void WhileTheFirstBlockIsChosenTheFollowerIsLeftOutAndThenShowsWhatPlayBrings()
    {
        using var game = new GameFixture();
        Assert.Equal(PopupIds.StartGame, game.TopPopup);
        Assert.False(game.Board.Next2Block!.Element.ActiveSelf);
        Assert.True(game.Board.NextBlock!.Element.ActiveSelf);

        Fernhollow.PopupManager.Instance!.CloseAllActivePopup();
        game.Game.OnStartGame(1, 0);
        Assert.True(game.Board.Next2Block!.Element.ActiveSelf);
        // Read before the drop, because the drop uses up the next block and the follower takes its
        // place; the comparison after the turn needs the old value.
        var follower = game.Board.NextAfterBlockPower;
        game.Game.OnTapToStartTutorial();
        game.Wait(0.5f);
        game.Drop(2);

        Assert.Equal(follower, game.Board.NextBlockPowerNumber);

        // a new game from the game in play hides it again until its first block is chosen
        game.Game.OnStartNewGame();
        Assert.False(game.Board.Next2Block!.Element.ActiveSelf);
    }

    [Fact]
    public void ABoardWithoutAFollowerIsWrittenAsOlderVersionsWroteIt()
    {
        // The follower is never set here, so the key must be missing altogether, not written as 0.
        var record = new PlayerProfile.Data { BoardData = new BoardData(BoardData.ROWS, BoardData.COLUMNS) { nextBlockPower = 2 } };
        Assert.False(((JObject)JObject.Parse(ProfileJson.Write(record))["BoardData"]!).ContainsKey("nextAfterBlockPower"));

        record.BoardData.nextAfterBlockPower = 5;
        Assert.Equal(5, (int)JObject.Parse(ProfileJson.Write(record))["BoardData"]!["nextAfterBlockPower"]!);
    }

    [Theory]
    [InlineData("older", 0)]
    [InlineData("current", 4)]
    [InlineData("newer", 4)]
    public void SaveFilesWithoutTheFollowerOrWithMembersNotYetKnownLoadAsTheyAre(string version, int follower)
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var written = JObject.Parse(ProfileJson.Write(new PlayerProfile.Data
        {
            BoardData = new BoardData(BoardData.ROWS, BoardData.COLUMNS) { score = 120, nextBlockPower = 2, nextAfterBlockPower = 4 },
        }));
        var board = (JObject)written["BoardData"]!;
        // The "current" case matches no branch and is loaded just as written, with follower 4.
        switch (version)
        {
            case "older":
                board.Remove("nextAfterBlockPower");
                break;
            case "newer":
                // a later version's member: a reader skips what it does not know, as older versions skip the follower
                board["nextBlocksAfterThat"] = new JArray(3, 5);
                // One unknown member sits inside the board record and one at the top level, so
                // skipping is tried at both depths.
                written["SomethingNew"] = "yes";
                break;
        }

        host.WriteSave(written.ToString());
        var profile = host.LoadProfile();

        // Loading must raise no error and leave no kept copy, so a file that is merely older or
        // newer is not treated as damaged.
        Assert.Equal(0, host.ErrorCount());
        Assert.Empty(host.KeptCopies());
        Assert.Equal(120, profile.Current.BoardData!.score);
        Assert.Equal(2, profile.Current.BoardData!.nextBlockPower);
        Assert.Equal(follower, profile.Current.BoardData!.nextAfterBlockPower);
    }
}
