using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// The real window's own keys: Ctrl+Q and the close button end the game at once, with the last
/// drop kept; F12 adds pictures to the pictures folder without writing over any.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class QuitAndPictureTests : IClassFixture<TestDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // a frame or two, and the process's own exit, with room for a busy machine
    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(5);

    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-quit-test-" + Guid.NewGuid().ToString("N"));
    private readonly string data;
    private Process? started;

    public QuitAndPictureTests(TestDisplay display)
    {
        this.display = display;
        data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);
    }

    public enum Way
    {
        CtrlQ,
        CloseButton,
    }

    [PlayTheory]
    [InlineData(Way.CtrlQ)]
    [InlineData(Way.CloseButton)]
    public void QuittingEndsTheGameAtOnceAndKeepsTheLastDrop(Way way)
    {
        var game = Start();
        var (xdo, window) = Focus();
        Retry(() => Press(xdo, "1"), () => TopRow()[0] > 0, "the drop into column 1");

        if (way == Way.CtrlQ)
        {
            Quit(xdo);
        }
        else
        {
            WindowCloser.Close(display.Name!, ulong.Parse(window, CultureInfo.InvariantCulture));
        }

        Assert.True(game.WaitForExit(QuitPatience), $"the game was still running {QuitPatience.TotalSeconds} s after {way}");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Quillmoor closing", ReadShared(Path.Combine(data, LogFiles.FileName)), StringComparison.Ordinal);
        Assert.True(TopRow()[0] > 0, "the drop was lost");
    }

    [PlayFact]
    public void PicturesTakeTheNextFreeNumberAndNeverWriteOverAnEarlierOne()
    {
        var pictures = Path.Combine(data, "pictures");
        Directory.CreateDirectory(pictures);
        var earlier = Path.Combine(pictures, "screenshot001.png");
        File.WriteAllText(earlier, "an earlier picture");
        // a missing file reads as written in 1601, so a new one and a rewritten one both show
        var stray = Path.Combine(Directory.GetCurrentDirectory(), "screenshot000.png");
        var strayBefore = File.GetLastWriteTimeUtc(stray);

        var game = Start();
        var (xdo, _) = Focus();
        foreach (var expected in new[] { "screenshot002.png", "screenshot003.png" })
        {
            Retry(() => Press(xdo, "F12"), () => File.Exists(Path.Combine(pictures, expected)), expected);
        }

        Quit(xdo);
        Assert.True(game.WaitForExit(QuitPatience));

        Assert.Equal("an earlier picture", File.ReadAllText(earlier));
        foreach (var name in new[] { "screenshot002.png", "screenshot003.png" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(pictures, name));
            Assert.Equal(0x89, bytes[0]);
            Assert.Equal((byte)'P', bytes[1]);
        }

        // Raylib's own picture of F12 does not land where the game was started
        Assert.Equal(strayBefore, File.GetLastWriteTimeUtc(stray));
    }

    private Process Start()
    {
        var game = DesktopProcess.Start(["--data-dir", data, "--seed", "5", "--ads", "none"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        started = game;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        WaitFor(() => File.Exists(Path.Combine(data, LogFiles.FileName)) && ReadShared(Path.Combine(data, LogFiles.FileName)).Contains("All loading tasks finished!", StringComparison.Ordinal), "the game screen");
        return game;
    }

    /// <summary>
    /// Focuses the window once the game screen has faded in: on a first run, Enter takes the
    /// starting-block choice's focused Play, and the next Enter the tutorial under it.
    /// </summary>
    private (XdoTool Xdo, string Window) Focus()
    {
        Thread.Sleep(1200);
        var xdo = new XdoTool(display.Name!);
        var window = xdo.Run("search", "--sync", "--onlyvisible", "--name", "^Quillmoor$").Split('\n')[0];
        xdo.Run("windowfocus", "--sync", window);
        for (var overlay = 0; overlay < 2; overlay++)
        {
            Press(xdo, "Return");
            Thread.Sleep(600);
        }

        return (xdo, window);
    }

    /// <summary>A key held for a few frames, so a busy machine cannot fold its press and release into one frame.</summary>
    private static void Press(XdoTool xdo, string key)
    {
        xdo.Run("keydown", key);
        Thread.Sleep(120);
        xdo.Run("keyup", key);
    }

    /// <summary>Ctrl held down, as a player's hand does, while Q is pressed.</summary>
    private static void Quit(XdoTool xdo)
    {
        xdo.Run("keydown", "ctrl");
        Thread.Sleep(80);
        Press(xdo, "q");
        xdo.Run("keyup", "ctrl");
    }

    /// <summary>
    /// Does <paramref name="act"/> until <paramref name="done"/> holds: on a loaded machine the
    /// window may still be fading in, or taking its overlay away, when the first key comes.
    /// </summary>
    private static void Retry(Action act, Func<bool> done, string what)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            act();
            if (Holds(done, TimeSpan.FromSeconds(3)))
            {
                return;
            }
        }

        Assert.Fail($"the game did not get to {what}");
    }

    private static bool Holds(Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            try
            {
                if (condition())
                {
                    return true;
                }
            }
            catch (IOException)
            {
            }

            Thread.Sleep(50);
        }

        return false;
    }

    private int[] TopRow()
    {
        try
        {
            using var save = JsonDocument.Parse(ReadShared(Path.Combine(data, "save.json")));
            var rows = save.RootElement.GetProperty("BoardData").GetProperty("blockGrid").EnumerateArray().ToArray();
            return [.. rows[^1].EnumerateArray().Select(c => c.GetInt32())];
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return new int[5];
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void WaitFor(Func<bool> condition, string what) =>
        Assert.True(Holds(condition, Patience), $"the game did not get to {what} within {Patience.TotalSeconds} s");

    public void Dispose()
    {
        // a test that failed half-way leaves no game running on the shared display
        if (started is { HasExited: false })
        {
            started.Kill(entireProcessTree: true);
            started.WaitForExit();
        }

        started?.Dispose();
        Directory.Delete(scratch, recursive: true);
    }
}
