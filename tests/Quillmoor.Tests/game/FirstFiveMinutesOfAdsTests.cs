using Fernhollow;
using Platform.Sdk.Ads;
using Quillmoor.Tests.GameScreen;
using Xunit.Abstractions;

namespace Quillmoor.Tests.Game;

/// <summary>
/// A new player's first five minutes on the real game with its local ads and the shipped
/// frequency cap: a drop about every two seconds, every popup answered, a new game after each
/// game over. The ad breaks the player meets are counted.
/// </summary>
public class FirstFiveMinutesOfAdsTests(ITestOutputHelper output)
{
    private const float PlaySeconds = 300f;
    private const float ThinkingSeconds = 1.5f;

    [Fact]
    public void ANewPlayerSeesAtMostAboutOneAdBreakInTheFirstFiveMinutes()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        var start = rig.Time;
        var interstitials = new List<double>();
        var shown = false;
        var nextDrop = 0.0;
        var column = 0;
        var drops = 0;
        while (rig.Time - start < PlaySeconds)
        {
            var panel = rig.Host.Find(LocalAdProvider.InterstitialPanel);
            if (panel is not null && !shown)
            {
                interstitials.Add(rig.Time - start);
            }

            shown = panel is not null;
            if (panel is not null)
            {
                if (rig.Host.Find(LocalAdProvider.InterstitialPanel + "Close") is not null)
                {
                    rig.Host.Click(LocalAdProvider.InterstitialPanel + "Close");
                }
            }
            else if (PopupManager.Instance!.GetActivePopupsCount() > 0)
            {
                Answer(rig);
            }
            else if (rig.Host.Find(GameController.TutorialName) is not null || rig.Host.Find(GameController.TapToStartName) is not null)
            {
                rig.TapOverlay();
            }
            else if (rig.Board.IsInputEnabled && rig.Time >= nextDrop)
            {
                column = DropSomewhere(rig, column);
                drops++;
                nextDrop = rig.Time + ThinkingSeconds;
            }

            Breathe(rig);
        }

        var seen = $"{drops} drops, interstitials at: {string.Join(", ", interstitials.Select(t => $"{t:0} s"))}";
        output.WriteLine(seen);
        Assert.True(interstitials.Count <= 2, seen);
        Assert.DoesNotContain(interstitials, t => t < 120);
    }

    /// <summary>What a player does with the popup on top: takes its offer where that costs nothing, and ends a game that cannot go on.</summary>
    private static void Answer(GameRig rig)
    {
        var game = rig.Game;
        var top = PopupManager.Instance!;
        if (top.GetPopupById(PopupIds.AdBreak) is { Element.ActiveSelf: true })
        {
            return;
        }

        if (top.GetPopupById(PopupIds.GameOver) is { Element.ActiveSelf: true })
        {
            game.OnPlayNewGameButtonClick();
        }
        else if (top.GetPopupById(PopupIds.GameOverAd) is { Element.ActiveSelf: true } || top.GetPopupById(PopupIds.OutMoves) is { Element.ActiveSelf: true })
        {
            top.CloseAllActivePopup();
            game.OnGameOver();
        }
        else
        {
            top.CloseAllActivePopup();
        }

        rig.Host.Advance(0.5f);
    }

    /// <summary>Drops into the next column that takes a block, round the board.</summary>
    private static int DropSomewhere(GameRig rig, int from)
    {
        var columns = rig.Board.Columns;
        for (var k = 0; k < columns; k++)
        {
            var j = (from + k) % columns;
            if (rig.Board.BlocksGrid.GetEmptyColumnCell(j) is not null)
            {
                rig.Host.Tap(rig.CanvasPointOf(3, j));
                return (j + 1) % columns;
            }
        }

        rig.Host.Tap(rig.CanvasPointOf(3, from));
        return (from + 1) % columns;
    }

    // the local ads answer from a thread of their own
    private static void Breathe(GameRig rig)
    {
        if (rig.World.Clock.FrameCount % 2 == 0)
        {
            Thread.Sleep(1);
        }

        rig.Host.Step();
    }
}
