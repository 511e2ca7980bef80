/*
 * Covers the window that tells a player why the game could not start. Wrap is checked alone, by
 * comparing its lines with expected ones. The other test starts the real game with a data folder
 * that cannot be made, finds the window by its title through XdoTool, focuses it and presses a
 * key. Only then may the game leave, with code 1 and the same complaint on standard error.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Reliability;

/// <summary>
/// Being in the same collection as FaultTests keeps xUnit from running the two classes at the same
/// time.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class StartFailureWindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-start-failure-" + Guid.NewGuid().ToString("N"));

    public StartFailureWindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// Message, longest line, expected lines. Words move whole to the next line while they fit: at
    /// 12, "the data" takes 8 and "folder" would make 15. A longer word starts on a line of its own
    /// and is cut, so the path becomes "/a/very/long", "/path/to/the" and "/data/folder", each
    /// exactly 12.
    /// </summary>
    public static TheoryData<string, int, string[]> Messages => new()
    {
        { "a short one", 20, ["a short one"] },
        { "the data folder cannot be written", 12, ["the data", "folder", "cannot be", "written"] },
        { "see /a/very/long/path/to/the/data/folder here", 12, ["see", "/a/very/long", "/path/to/the", "/data/folder", "here"] },
        { "x /a/very/long/path/to/the/data", 12, ["x", "/a/very/long", "/path/to/the", "/data"] },
        { "folder '/home/player/.local/share/Quillmoor' cannot", 20, ["folder", "'/home/player/.local", "/share/Quillmoor'", "cannot"] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void TheMessageIsWrappedIntoLinesThatFitTheWindow(string message, int length, string[] lines)
    {
        var wrapped = StartFailureWindow.Wrap(message, length);

        Assert.Equal(lines, wrapped);
        Assert.All(wrapped, l => Assert.InRange(l.Length, 1, length));
    }

    [PlayFact]
    public void AnUnusableDataFolderIsShownInAWindowThatAKeyCloses()
    {
        var blocker = Path.Combine(scratch, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using var game = DesktopProcess.Start(["--data-dir", Path.Combine(blocker, "data")], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // Reading starts at once so that a full pipe cannot stall the game. The result is asked
        // for only after the exit, because the read ends when the stream closes.
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var xdo = new XdoTool(display.Name!);
        try
        {
            var window = WaitForWindow(xdo);
            // A window that appears while the game is already leaving would not give the player
            // time to read it.
            Assert.False(game.HasExited, "the game left without waiting for the player");

            xdo.Run("windowfocus", "--sync", window);
            xdo.Run("key", "Escape");

            Assert.True(game.WaitForExit(30_000), "a key did not close the window");
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("cannot be written", error.Result, StringComparison.Ordinal);
        }
        finally
        {
            // If a check above fails, the game may still be waiting for its key and would outlive
            // the test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

    /// <summary>
    /// Asks again every 200 milliseconds while the search throws. After 30 seconds the filter no
    /// longer matches, so the tool's own exception ends the loop and fails the test. If several
    /// windows match, the first is taken.
    /// </summary>
    private static string WaitForWindow(XdoTool xdo)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return xdo.Run("search", "--onlyvisible", "--name", StartFailureWindow.Title).Split('\n')[0];
            }
            catch (InvalidOperationException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(200);
            }
        }
    }
}
