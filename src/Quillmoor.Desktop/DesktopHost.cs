using System.Diagnostics;
using System.Numerics;
using Platform.Device;
using Platform.Hosting;
using Platform.Input;
using Quillmoor.Desktop.Rendering;
using Quillmoor.Desktop.Windowing;
using Raylib_cs;

namespace Quillmoor.Desktop;

/// <summary>
/// The game's window: runs the world once a frame, feeds it the mouse, the keyboard, focus and
/// minimising, and draws its canvas scaled to fit the window with bars on the spare sides.
/// F11 switches between the window and the whole screen; F12 saves the frame to the pictures
/// folder; Ctrl+Q, like the window's close button, ends the run at once.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Quillmoor";

    // the smallest the window goes, in the canvas's 9:16: the game's smallest type (34 on the
    // 1080 × 1920 canvas) is still 12 px tall here
    public const int MinimumWidth = 384;
    public const int MinimumHeight = 683;
    public const int IconSize = 64;

    // a long stall (a dragged window, a debugger) must not throw the game forward in one leap
    private const float LongestFrame = 0.1f;

    private static readonly Color Bars = new(10, 11, 28, 255);

    // the whole picture is shown again now and then: a window uncovered by another gets it back
    private static readonly TimeSpan StillRedraw = TimeSpan.FromSeconds(1);

    private readonly RenderList drawing = new();
    private readonly ShownFrame shown;
    private readonly KeptPicture picture;
    private readonly bool[] pressedKeys = new bool[512];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly Renderer renderer;
    private readonly StrayCaptures strays;
    private readonly CursorLook cursor = new();
    private readonly TextInputFeed textInput;
    private bool focused = true;
    private bool quitAsked;
    private bool minimised;

    private DesktopHost(Renderer renderer, StrayCaptures strays)
    {
        this.renderer = renderer;
        this.strays = strays;
        shown = new ShownFrame(renderer.Bounds);
        picture = new KeptPicture(windowKeepsItsFrame: SoftwareRenderer.IsCurrent());
        textInput = new TextInputFeed(WasPressed);
    }

    /// <summary>
    /// Opens the window with the font and icon being made meanwhile, or returns null with the
    /// reason when there is no display to open it on.
    /// </summary>
    public static DesktopHost? Open(Task<TrueTypeFont?> font, Task<byte[]> icon, (int Width, int Height)? size, out string? error)
    {
        if (DisplayProbe.WhyNoDisplay(out var probe) is { } reason)
        {
            error = $"no window could be opened: {reason}";
            return null;
        }

        using var held = probe;

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // a size asked below the smallest window opens at the smallest, where every text is readable
        var (width, height) = size ?? (DefaultWidth, DefaultHeight);
        (width, height) = (Math.Max(width, MinimumWidth), Math.Max(height, MinimumHeight));
        var strays = new StrayCaptures();
        if (!strays.WhileCurrent(() =>
        {
            Raylib.InitWindow(width, height, Title);
            return Raylib.IsWindowReady();
        }))
        {
            strays.Dispose();
            error = "no window could be opened; a desktop with OpenGL is needed";
            return null;
        }

        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Escape belongs to the game (it is the back key); the window closes from its title bar
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(icon.Result);
        Rlgl.DisableBackfaceCulling();
        var host = new DesktopHost(new Renderer((ITextFont?)font.Result ?? new BuiltInFont()), strays);
        // the window keeps its own pace (see Rest): Raylib's wait spins for the end of every frame
        Raylib.SetTargetFPS(0);
        error = null;
        return host;
    }

    /// <summary>
    /// Runs until the window is closed, or for <see cref="HostRun.Frames"/> frames of exactly
    /// one target frame each, or until the first frame after which <see cref="HostRun.StopAfter"/>
    /// holds; that last frame is saved to <see cref="HostRun.Screenshot"/> when given. Returns the
    /// process's exit code.
    /// </summary>
    /// <remarks>
    /// The world runs every frame, so its clock, tweens and timers keep their pace; a frame that
    /// would show the same picture as the window has is not drawn, and the window waits for the
    /// next frame's time, taking the input that comes meanwhile. A run of a set number of
    /// frames draws every one.
    /// </remarks>
    public int Run(World world, HostRun run)
    {
        var frames = run.Frames;
        var fixedStep = frames is not null;
        var pictures = new PictureFolder(run.PicturesFolder);
        var clock = Stopwatch.StartNew();
        var frameStart = TimeSpan.Zero;
        var lastDrawn = TimeSpan.Zero;
        var nextFrame = TimeSpan.Zero;
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var target = Math.Max(1, world.Clock.TargetFrameRate);

            var now = clock.Elapsed;
            var elapsed = (float)(now - frameStart).TotalSeconds;
            frameStart = now;
            TakeKeyPresses();
            HandleWindowKeys();
            if (quitAsked)
            {
                break;
            }

            ReportWindowState(world);
            var viewport = Viewport.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), world.Canvas.Size);
            var runs = !minimised && viewport.Width > 0;
            var changed = PixelBox.Empty;
            if (runs)
            {
                world.Canvas.ScreenSize = viewport.Size;
                FeedInput(world, viewport);
                var dt = fixedStep || frame == 1 ? 1f / target : Math.Clamp(elapsed, 0f, LongestFrame);
                world.Frame(dt * run.TimeScale);
                world.CollectDrawing(drawing);
                cursor.Show(world.Input.Cursor);
                changed = shown.Take(drawing, viewport.CanvasToWindow(world.Canvas.Size));
            }
            else
            {
                // nothing is shown: the first frame back draws whatever it has
                shown.Forget();
            }

            var last = (frames is { } n && frame >= n) || (runs && run.StopAfter is { } stop && stop());
            var savePicture = WasPressed(KeyboardKey.F12);
            var refresh = frame == 1 || now - lastDrawn >= StillRedraw;
            if (fixedStep || !changed.IsEmpty || last || savePicture || refresh)
            {
                if (refresh)
                {
                    lastDrawn = now;
                }

                if (DrawFrame(world, viewport, runs, changed, last ? run.Screenshot : null, savePicture, pictures) is { } failure)
                {
                    Log.Error($"the screenshot could not be saved to '{run.Screenshot}': {failure}");
                    return 1;
                }
            }

            // a run of set frames goes as fast as it can; a player's waits for the next frame's time
            nextFrame = fixedStep ? clock.Elapsed : Later(nextFrame + TimeSpan.FromSeconds(1.0 / target), now);
            Rest(clock, nextFrame);

            if (last)
            {
                if (run.Screenshot is not null)
                {
                    Log.Info($"screenshot saved to '{run.Screenshot}'");
                }

                return 0;
            }

            // a run that ends with its first frame has nothing to start
            if (frame == 1)
            {
                run.AfterFirstFrame?.Invoke();
            }
        }

        return 0;
    }

    /// <summary>
    /// Draws again the part of the kept picture that changed, shows the picture, and saves it to
    /// <paramref name="screenshot"/> when given; returns why that failed, if it did.
    /// </summary>
    private string? DrawFrame(World world, Viewport viewport, bool runs, PixelBox changed, string? screenshot, bool savePicture, PictureFolder pictures)
    {
        Raylib.BeginDrawing();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new PixelBox(0f, 0f, width, height);
        var area = (picture.Fit(width, height) ? window : changed.Intersect(window)).Grown(0f);
        if (!area.IsEmpty)
        {
            picture.BeginDrawing();
            // draw in the window's own pixels, whatever scaling Raylib set up for high-DPI screens
            Rlgl.LoadIdentity();
            Rlgl.EnableScissorTest();
            Clip(area, height);
            Raylib.ClearBackground(Bars);
            if (runs)
            {
                Draw(world, viewport, area, height);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            picture.EndDrawing();
        }

        picture.CopyToWindow();
        string? failure = null;
        if (screenshot is not null)
        {
            failure = Screenshot.Save(screenshot);
        }
        else if (savePicture)
        {
            SavePicture(pictures);
        }

        // shown now; the input is taken once the frame's time is up (see Rest)
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        if (savePicture)
        {
            strays.Clear();
        }

        return failure;
    }

    /// <summary>Draws only inside a box of the window's pixels (y down); the scissor counts from the bottom.</summary>
    private static void Clip(PixelBox box, int windowHeight)
    {
        // macOS draws in points on a frame buffer of pixels; elsewhere Raylib's render size is in pixels
        var density = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;
        Rlgl.Scissor(
            (int)(box.X0 * density),
            (int)((windowHeight - box.Y1) * density),
            (int)((box.X1 - box.X0) * density),
            (int)((box.Y1 - box.Y0) * density));
    }

    /// <summary>
    /// Sleeps until the next frame's time, then takes the input that came meanwhile. The sleep is
    /// the system's, not Raylib's wait, which spins for the last part of every wait; the frames'
    /// times follow one another at the frame rate, so a sleep that wakes late is made up.
    /// </summary>
    private static TimeSpan Later(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static void Rest(Stopwatch clock, TimeSpan until)
    {
        var left = until - clock.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }

        Raylib.PollInputEvents();
    }

    private void Draw(World world, Viewport viewport, PixelBox area, int windowHeight)
    {
        var density = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;
        var inside = area.Intersect(new PixelBox(viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height));
        if (inside.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Clip(inside, windowHeight);
        renderer.Draw(drawing, viewport.CanvasToWindow(world.Canvas.Size), density, inside);
    }

    /// <summary>
    /// A tap shorter than a frame is down and up again before the frame looks at the keys; the
    /// queue of presses still has it, so it counts as down for this one frame.
    /// </summary>
    private void TakeKeyPresses()
    {
        Array.Clear(pressedKeys);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code > 0 && code < pressedKeys.Length)
            {
                pressedKeys[code] = true;
            }
        }
    }

    private bool WasPressed(KeyboardKey key) => (int)key is > 0 and var code && code < pressedKeys.Length && pressedKeys[code];

    private void HandleWindowKeys()
    {
        if (WasPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // every change is saved as it happens, so quitting has nothing left to write
        quitAsked |= WasPressed(KeyboardKey.Q) && (IsHeld(KeyboardKey.LeftControl) || IsHeld(KeyboardKey.RightControl));
    }

    /// <summary>Down now, or pressed since the last frame (a quick chord is over before the frame looks).</summary>
    private bool IsHeld(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);

    private static void SavePicture(PictureFolder pictures)
    {
        if (Screenshot.Capture() is not { } png)
        {
            Log.Warning("F12: the window's picture could not be read");
            return;
        }

        try
        {
            Log.Info($"picture saved to '{pictures.Save(png)}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"F12: the picture could not be saved in '{pictures.Folder}': {e.Message}");
        }
    }

    private void ReportWindowState(World world)
    {
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.NotifyFocus(focused);
        }

        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            world.NotifyPause(minimised);
        }
    }

    private void FeedInput(World world, Viewport viewport)
    {
        // Raylib reports the mouse in window units, which are larger than pixels on high-DPI screens
        var toPixels = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        // GLFW has no touch input of its own: a touch screen reaches it as the mouse
        var mouse = Raylib.GetMousePosition() * toPixels;
        world.Input.SetPointer(viewport.ToScreen(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
        Array.Clear(keysDown);
        foreach (var (key, raylibKey) in KeyMap.Keys)
        {
            keysDown[(int)key] |= Raylib.IsKeyDown(raylibKey) || WasPressed(raylibKey);
        }

        for (var k = 0; k < keysDown.Length; k++)
        {
            world.Input.SetKey((Key)k, keysDown[k]);
        }

        textInput.Feed(world.Input);
    }

    private static unsafe void SetIcon(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = IconSize,
                Height = IconSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    public void Dispose()
    {
        picture.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        strays.Dispose();
    }
}
