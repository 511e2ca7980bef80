/*
 * Runs the desktop game as a separate process and judges it from outside: by its exit code, its
 * error output, the log in its data folder and the picture it saved. The tests that need a window
 * pass the display's name in DISPLAY, keep the game's files under the scratch folder, and check
 * the exit code before opening them, so a failed start is reported with the game's own error text.
 * The last test takes the display away and expects a refusal.
 */
using Quillmoor.Desktop.Windowing;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// xUnit runs classes of one collection one after another, so no other window class draws beside
/// this one. The TestDisplay fixture is made once for the class, but every test case gets a new
/// instance and with it a scratch folder of its own.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class WindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-window-test-" + Guid.NewGuid().ToString("N"));

    public WindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [DisplayFact]
    public unsafe void TheRealHostDrawsThirtyFramesAndSavesThem()
    {
        // TestDisplay leaves Name null when its Xvfb could not be started; the test stops here
        // rather than run the game without a display.
        Assert.NotNull(display.Name);
        var shot = Path.Combine(scratch, "shot.png");
        var data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);

        var run = DesktopProcess.Run(
            ["--data-dir", data, "--screenshot", shot, "--frames", "30"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var png = File.ReadAllBytes(shot);
        fixed (byte* bytes = png)
        fixed (byte* type = ".png\0"u8)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, png.Length);
            try
            {
                Assert.Equal(DesktopHost.DefaultWidth, image.Width);
                Assert.Equal(DesktopHost.DefaultHeight, image.Height);
                // Each uint is one whole pixel, which holds only for a picture of four bytes a
                // pixel. The span points into Raylib's own memory, so it must not be used after
                // UnloadImage.
                var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
                var counts = new Dictionary<uint, int>();
                foreach (var p in pixels)
                {
                    counts[p] = counts.GetValueOrDefault(p) + 1;
                }

                // shapes, gradients and antialiased text make a great many colours; a blank or failed frame has one or two
                Assert.True(counts.Count > 200, $"only {counts.Count} colours");
                Assert.True(counts.Values.Max() < pixels.Length * 0.5, "one colour covers half the picture");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        var log = File.ReadAllText(Path.Combine(data, LogFiles.FileName));
        Assert.Contains("screenshot saved", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bar point must have the bar colour and the game point must not. With a 1080 by 1920
    /// canvas, a 900x800 window scales the game to 450x800 and leaves 225 pixels on each side, so x
    /// = 100 is bar and x = 450 is game. A 540x1400 window leaves (1400 - 960) / 2 = 220 pixels
    /// above and below, so y = 100 is bar and y = 700 is game.
    /// </summary>
    [DisplayTheory]
    [InlineData(900, 800, 100, 400, 450, 400)]
    [InlineData(540, 1400, 270, 100, 270, 700)]
    public unsafe void AnyWindowShapeKeepsThePortraitGameWholeWithBarsOnTheSpareSides(int width, int height, int barX, int barY, int gameX, int gameY)
    {
        Assert.NotNull(display.Name);
        var shot = Path.Combine(scratch, "shot.png");
        var data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);
        var run = DesktopProcess.Run(
            ["--data-dir", data, "--screenshot", shot, "--frames", "60", "--window-size", $"{width}x{height}"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var png = File.ReadAllBytes(shot);
        fixed (byte* bytes = png)
        fixed (byte* type = ".png\0"u8)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, png.Length);
            try
            {
                Assert.Equal((width, height), (image.Width, image.Height));
                Assert.Equal(new Color(10, 11, 28, 255), Raylib.GetImageColor(image, barX, barY));
                Assert.NotEqual(new Color(10, 11, 28, 255), Raylib.GetImageColor(image, gameX, gameY));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [DisplayFact]
    public void ExitOnMainLeavesAfterTheGameScreensFirstFrameAndSavesIt()
    {
        Assert.NotNull(display.Name);
        var shot = Path.Combine(scratch, "main.png");
        var data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var run = DesktopProcess.Run(
            ["--data-dir", data, "--exit-on-main", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot));
        var log = File.ReadAllText(Path.Combine(data, LogFiles.FileName));
        var finished = log.IndexOf("All loading tasks finished!", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text. The first half catches a missing loading line; a
        // missing "screenshot saved" fails the second half, since no position from 0 up is below
        // -1.
        Assert.True(finished >= 0 && finished < log.IndexOf("screenshot saved", StringComparison.Ordinal), "the picture was taken before the game screen came");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"start-up took {clock.Elapsed.TotalSeconds} s");
    }

    [DisplayFact]
    public void TheGamesOwnServerOpensItsStoreOnlyAfterTheGameScreensFirstFrame()
    {
        Assert.NotNull(display.Name);
        var data = Path.Combine(scratch, "data");
        GameData.AnswerConsent(data);

        var run = DesktopProcess.Run(["--data-dir", data, "--exit-on-main"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(Path.Combine(data, LogFiles.FileName));
        Assert.Contains("Online: the game's own server", log, StringComparison.Ordinal);
        Assert.Contains("All loading tasks finished!", log, StringComparison.Ordinal);
        // A missing file proves something only because the two log checks above have shown that
        // the game chose its own server and finished loading.
        Assert.False(File.Exists(Path.Combine(data, "backend.db")), "the store was opened on the way to the game screen");
    }

    /// <summary>
    /// Needs no display, so it does not look at display.Name. The refusal must be a readable
    /// message with exit code 1, not an exception's text.
    /// </summary>
    [LinuxFact]
    public void WithoutADisplayTheHostSaysSoAndExits()
    {
        var run = DesktopProcess.Run(
            ["--data-dir", Path.Combine(scratch, "data"), "--frames", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            Patience);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Quillmoor cannot start: no window could be opened", run.Error, StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
