using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A new player's first taps in the real window under the test display: the tap that takes the
/// tutorial away and the shop's Back button drop nothing, and the next tap on the board drops.
/// </summary>
public sealed class FirstRunWindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-first-run-test-" + Guid.NewGuid().ToString("N"));

    public FirstRunWindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [OnlinePlayFact]
    public void TheTutorialsTapAndTheShopsBackButtonDropNothing()
    {
        var data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);
        using var game = DesktopProcess.Start(["--data-dir", data, "--seed", "5", "--ads", "none"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            WaitFor(() => File.Exists(Path.Combine(data, LogFiles.FileName)) && ReadShared(Path.Combine(data, LogFiles.FileName)).Contains("All loading tasks finished!", StringComparison.Ordinal), "the game screen");
            Thread.Sleep(1200);
            var xdo = new XdoTool(display.Name!);
            var window = xdo.Run("search", "--sync", "--onlyvisible", "--name", "^Quillmoor$").Split('\n')[0];
            xdo.Run("windowfocus", "--sync", window);

            var play = PopupButtons.CentreOf("StartGamePlayButton", PopupIds.StartGame);
            Click(xdo, window, play.X, play.Y);
            Thread.Sleep(400);

            // over the middle column: the tutorial's tap only begins play
            Click(xdo, window, 540f, 985f);
            Thread.Sleep(1500);
            Assert.All(Grid(data).SelectMany(row => row), power => Assert.Equal(0, power));

            var shop = PopupButtons.CentreOf("ShopButton");
            Click(xdo, window, shop.X, shop.Y);
            Thread.Sleep(800);
            var back = PopupButtons.CentreOf("ShopBackButton", PopupIds.Shop);
            Assert.InRange(back.Y, 460f, 1510f);
            Click(xdo, window, back.X, back.Y);
            Thread.Sleep(1500);
            Assert.All(Grid(data).SelectMany(row => row), power => Assert.Equal(0, power));

            Click(xdo, window, 540f, 985f);
            WaitFor(() => TopRow(data)[2] > 0, "the drop into the middle column");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
