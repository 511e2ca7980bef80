using Fernhollow;
using Newtonsoft.Json.Linq;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.GameScreen;

/// <summary>
/// Two whole games in one process, each on a thread of its own with its own data folder and
/// remote configuration, taking turns: neither sees the other's single instances, log lines,
/// configuration values, random draws or save file.
/// </summary>
public class TwoGamesTests
{
    private const int Turns = 12;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void TwoGamesOnTwoThreadsTakingTurnsKeepApart()
    {
        using var northFolder = new TempFolder();
        using var southFolder = new TempFolder();
        var north = new Player("north", 111, 7, northFolder.Path);
        var south = new Player("south", 222, 11, southFolder.Path);
        north.Other = south;
        south.Other = north;

        var threads = new[] { new Thread(north.Play), new Thread(south.Play) };
        foreach (var t in threads)
        {
            t.Start();
        }

        // the north game takes the first turn
        north.Turn.Release();
        foreach (var t in threads)
        {
            Assert.True(t.Join(Patience * 4), "a game did not finish its turns");
        }

        Assert.Null(north.Failure);
        Assert.Null(south.Failure);
        Assert.Equal(Turns, north.Boards.Count);

        // the same seed and the same drops: had the games shared a random source, the draws of
        // one would have changed the next blocks of the other
        for (var turn = 0; turn < Turns; turn++)
        {
            Assert.Equal(north.Boards[turn], south.Boards[turn]);
        }

        Assert.True(north.Boards[^1].Count(c => c != '0' && c != ' ') > 3, "the games hardly played: " + north.Boards[^1]);
    }

    /// <summary>One game and its thread; it plays a turn whenever the other game hands it the turn.</summary>
    private sealed class Player(string cohort, int initialDiamonds, int bonusPerTurn, string folder)
    {
        public SemaphoreSlim Turn { get; } = new(0);

        public string Cohort => cohort;

        public string Folder => folder;

        public Player? Other { get; set; }

        public List<string> Boards { get; } = [];

        public Exception? Failure { get; private set; }

        public void Play()
        {
            try
            {
                File.WriteAllText(Path.Combine(folder, "remote-config.json"), $"{{\"cohort_name\":\"{cohort}\",\"initial_diamonds_amount\":{initialDiamonds}}}");
                using var rig = new GameRig(folder);
                rig.StartToMain();
                rig.TapOverlay();
                var startDiamonds = (int)rig.Game.GetDiamondsAmount();
                for (var turn = 0; turn < Turns; turn++)
                {
                    Assert.True(Turn.Wait(Patience), $"{cohort}: the other game never handed the turn over");
                    PlayTurn(rig, turn);
                    Check(rig, startDiamonds + (bonusPerTurn * (turn + 1)));
                    Other!.Turn.Release();
                }
            }
            catch (Exception e)
            {
                Failure = e;

                // the other game must not wait for a turn that never comes
                Other!.Turn.Release(Turns);
            }
        }

        private void PlayTurn(GameRig rig, int turn)
        {
            rig.Host.Tap(rig.CanvasPointOf(3, turn * 2 % 5));
            rig.SettleTurn();
            if (PopupManager.Instance!.GetActivePopupsCount() > 0)
            {
                PopupManager.Instance.CloseAllActivePopup();
                rig.Host.Advance(0.3f);
            }

            rig.Game.ChangeDiamondsBy(bonusPerTurn);
            Boards.Add(BoardText(rig));
        }

        private void Check(GameRig rig, int diamonds)
        {
            Assert.Same(rig.Game, GameController.Instance);
            Assert.Same(rig.World, ScreenManager.Instance!.Element.World);
            Assert.Equal(initialDiamonds, RemoteConfig.GetInitialDiamondsAmount());
            Assert.Equal(cohort, RemoteConfig.GetCohortName());
            Assert.Equal(diamonds, rig.Game.GetDiamondsAmount());

            var saved = JObject.Parse(rig.World.Files.ReadText("save.json"));
            Assert.Equal(diamonds, (int)saved["Diamonds"]!);
            Assert.Equal(rig.Board.GetNextBlockPower(), (int)saved["BoardData"]!["nextBlockPower"]!);

            Assert.Contains(rig.Messages, m => m == "cohort_name: " + cohort);
            Assert.DoesNotContain(rig.Messages, m => m == "cohort_name: " + Other!.Cohort);
            Assert.DoesNotContain(rig.Messages, m => m.Contains(Other!.Folder, StringComparison.Ordinal));
        }

        private static string BoardText(GameRig rig)
        {
            var grid = rig.Board.BlocksGrid;
            var rows = new string[grid.Rows];
            for (var i = 0; i < grid.Rows; i++)
            {
                var row = new int[grid.Columns];
                grid.ForEach((block, cell) =>
                {
                    if (cell.i == i)
                    {
                        row[cell.j] = block.PowerNumber;
                    }
                });
                rows[i] = string.Join(" ", row);
            }

            return string.Join(" / ", rows) + " next " + rig.Board.NextBlockPowerNumber;
        }
    }
}
