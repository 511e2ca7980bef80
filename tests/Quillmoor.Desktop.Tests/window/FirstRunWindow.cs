using System.Diagnostics;
using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// The real game in its window on a fresh data folder (consent answered, no ads, so no ad break
/// covers the board mid-test), past its first run's starting-block choice: the tutorial waits.
/// </summary>
internal sealed class FirstRunWindow : IDisposable
{
    private readonly Process game;

    /// <param name="extraArgs">more options for the game, such as the game server to use</param>
    /// <param name="chooseStart">whether the starting-block choice is answered; left open, the first game has not begun</param>
    public FirstRunWindow(string data, string display, IReadOnlyList<string>? extraArgs = null, bool chooseStart = true)
    {
        Data = data;
        GameData.AnswerConsent(data);
        game = DesktopProcess.Start(["--data-dir", data, "--seed", "5", "--ads", "none", .. extraArgs ?? []], new Dictionary<string, string?> { ["DISPLAY"] = display });
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var log = Path.Combine(data, LogFiles.FileName);
        WaitFor(() => File.Exists(log) && ReadShared(log).Contains("All loading tasks finished!", StringComparison.Ordinal), "the game screen");

        // the game screen fades in
        Thread.Sleep(1200);
        Xdo = new XdoTool(display);
        Window = Xdo.Run("search", "--sync", "--onlyvisible", "--name", "^Quillmoor$").Split('\n')[0];
        Xdo.Run("windowfocus", "--sync", Window);
        if (!chooseStart)
        {
            return;
        }

        Click(PopupButtons.CentreOf("StartGamePlayButton", PopupIds.StartGame));
        Thread.Sleep(400);
    }

    public string Data { get; }

    public XdoTool Xdo { get; }

    public string Window { get; }

    public void Click(System.Numerics.Vector2 canvas) => PlayTests.Click(Xdo, Window, canvas.X, canvas.Y);

    public void Dispose()
    {
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        game.Dispose();
    }
}
