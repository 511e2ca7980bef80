using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// Plays the real game in its window under the test display, with key presses and a mouse
/// click sent through the X server, and reads where the blocks landed from the save file.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class PlayTests : IClassFixture<TestDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-play-test-" + Guid.NewGuid().ToString("N"));

    public PlayTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [PlayFact]
    public void DropsByNumberKeyMouseAndArrowSelectionLandInTheirColumns()
    {
        using var game = new FirstRunWindow(Path.Combine(scratch, "data"), display.Name!);
        var (data, xdo, window) = (game.Data, game.Xdo, game.Window);

        // a tap above the board takes the tutorial away
        Click(xdo, window, 540f, 1560f);
        Thread.Sleep(400);

        Press(xdo, "1");
        WaitFor(() => TopRow(data)[0] > 0, "the drop into column 1");

        Click(xdo, window, 540f, 985f);
        WaitFor(() => TopRow(data)[2] > 0, "the drop into column 3");

        // one more than needed: the selection stops at the last column
        foreach (var key in new[] { "Right", "Right", "Right", "Right" })
        {
            Press(xdo, key);
            Thread.Sleep(150);
        }

        Press(xdo, "space");
        WaitFor(() => TopRow(data)[4] > 0, "the drop into column 5");

        var grid = Grid(data);
        for (var i = 0; i < grid.Length; i++)
        {
            for (var j = 0; j < grid[i].Length; j++)
            {
                var filled = i == grid.Length - 1 && j is 0 or 2 or 4;
                Assert.True(filled == grid[i][j] > 0, $"cell ({i}, {j}) holds {grid[i][j]}");
            }
        }
    }

    /// <summary>A key held for a few frames, so a busy machine cannot fold its press and release into one frame.</summary>
    internal static void Press(XdoTool xdo, string key)
    {
        xdo.Run("keydown", key);
        Thread.Sleep(120);
        xdo.Run("keyup", key);
    }

    /// <summary>A press, a short hold and a release at a canvas point of the 540 × 960 window (half the canvas).</summary>
    internal static void Click(XdoTool xdo, string window, float canvasX, float canvasY)
    {
        var x = ((int)(canvasX / 2f)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)((1920f - canvasY) / 2f)).ToString(CultureInfo.InvariantCulture);
        xdo.Run("mousemove", "--window", window, x, y);
        Thread.Sleep(100);
        xdo.Run("mousedown", "1");
        Thread.Sleep(150);
        xdo.Run("mouseup", "1");
    }

    internal static int[] TopRow(string data) => Grid(data) is { Length: > 0 } g ? g[^1] : new int[5];

    /// <summary>The saved board's grid, rows from the bottom; empty while the file is missing or being replaced.</summary>
    internal static int[][] Grid(string data)
    {
        try
        {
            using var save = JsonDocument.Parse(ReadShared(Path.Combine(data, "save.json")));
            return [.. save.RootElement.GetProperty("BoardData").GetProperty("blockGrid").EnumerateArray()
                .Select(row => row.EnumerateArray().Select(c => c.GetInt32()).ToArray())];
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return [];
        }
    }

    internal static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    internal static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!SafelyHolds(condition))
        {
            Assert.True(clock.Elapsed < Patience, $"the game did not get to {what} within {Patience.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    private static bool SafelyHolds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
