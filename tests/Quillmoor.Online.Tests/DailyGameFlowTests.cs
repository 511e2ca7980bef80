using Platform.Storage;

namespace Quillmoor.Online.Tests;

/// <summary>The day's game played from the Daily button on the real server process and on the embedded one, and ranked on the day's board.</summary>
public sealed class DailyGameFlowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-daily-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDaysGameIsRankedOnTheDaysBoardWithTheScoreTheGameShowedAndItsPositionShows(bool serverProcess)
    {
        Directory.CreateDirectory(folder);
        using var server = serverProcess ? GameServerProcess.Start() : null;
        using var player = new OnlineClient(folder, new MemoryCredentialStore(), server?.Url, seed: 5);
        player.StartOnline();
        player.Play();
        using var running = player.Host.World.Enter();
        player.CloseEveryPopup();
        var regular = player.Game.Score;
        var own = player.Game.PlayerDiamonds;

        player.Host.Click("DailyButton");
        player.WaitFor(() => player.Host.TextOf(DailyPopupLayout.PlayButtonName) == DailyPopup.PlayToday, "the day's play button");
        player.Host.Click(DailyPopupLayout.PlayButtonName);
        player.WaitFor(() => player.Game.IsDailyGame, "the day's game");
        // the day's New Game popup comes in over the daily popup going out
        player.Host.Advance(0.5f);
        player.Play();

        var report = player.Dealt.LastReport!;
        Assert.True(report.Ranked);
        Assert.Equal(player.Game.Score, report.Score);
        Assert.Equal(ScoresHelper.GetScoreText(report.Score), player.Host.TextOf("ScoreText"));
        Assert.Equal(own, player.Game.PlayerDiamonds);
        Assert.Equal(player.Game.DailyGame!.Diamonds, player.Game.GetDiamondsAmount());

        player.CloseEveryPopup();
        player.Host.Click("DailyButton");
        player.WaitFor(() => player.Host.TextOf("DailyPosition") == DailyPopup.PositionPrefix + "1", "the player's position on the day's board");
        Assert.Equal(DailyPopup.Playing, player.Host.TextOf(DailyPopupLayout.PlayButtonName));

        player.Game.LeaveDailyGame();
        Assert.Equal((regular, own), (player.Game.Score, (int)player.Game.GetDiamondsAmount()));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a store still closing; the temp folder is cleaned another time
        }
    }
}
