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

    private readonly RenderList drawing = new();
    private readonly bool[] pressedKeys = new bool[512];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly Renderer renderer;
    private readonly StrayCaptures strays;
    private readonly CursorLook cursor = new();
    private readonly TextInputFeed textInput;
    private bool focused = true;
    private bool quitAsked;
    private bool minimised;
    private int frameRateAsked = -1;

    private DesktopHost(Renderer renderer, StrayCaptures strays)
    {
        this.renderer = renderer;
        this.strays = strays;
        textInput = new TextInputFeed(WasPressed);
    }

    /// <summary>
    /// Opens the window with the font and icon being made meanwhile, or returns null with the
    /// reason when there is no display to open it on.
    /// </summary>
    public static DesktopHost? Open(Task<TrueTypeFont?> font, Task<byte[]> icon, bool fixedStep, (int Width, int Height)? size, out string? error)
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            error = $"no window could be opened: {reason}";
            return null;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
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
        if (fixedStep)
        {
            Raylib.SetTargetFPS(0);
            host.frameRateAsked = 0;
        }

        error = null;
        return host;
    }

    /// <summary>
    /// Runs until the window is closed, or for <see cref="HostRun.Frames"/> frames of exactly
    /// one target frame each, or until the first frame after which <see cref="HostRun.StopAfter"/>
    /// holds; that last frame is saved to <see cref="HostRun.Screenshot"/> when given. Returns the
    /// process's exit code.
    /// </summary>
    public int Run(World world, HostRun run)
    {
        var frames = run.Frames;
        var fixedStep = frames is not null;
        var pictures = new PictureFolder(run.PicturesFolder);
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            var target = Math.Max(1, world.Clock.TargetFrameRate);
            if (!fixedStep && target != frameRateAsked)
            {
                Raylib.SetTargetFPS(target);
                frameRateAsked = target;
            }

            TakeKeyPresses();
            HandleWindowKeys();
            if (quitAsked)
            {
                break;
            }

            ReportWindowState(world);
            var viewport = Viewport.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), world.Canvas.Size);
            var runs = !minimised && viewport.Width > 0;
            if (runs)
            {
                world.Canvas.ScreenSize = viewport.Size;
                FeedInput(world, viewport);
                var dt = fixedStep || frame == 1 ? 1f / target : Math.Clamp(Raylib.GetFrameTime(), 0f, LongestFrame);
                world.Frame(dt * run.TimeScale);
                world.CollectDrawing(drawing);
                cursor.Show(world.Input.Cursor);
            }

            Raylib.BeginDrawing();
            // draw in the window's own pixels, whatever scaling Raylib set up for high-DPI screens
            Rlgl.LoadIdentity();
            Raylib.ClearBackground(Bars);
            if (runs)
            {
                Draw(world, viewport);
            }

            var last = (frames is { } n && frame >= n) || (runs && run.StopAfter is { } stop && stop());
            string? failure = null;
            if (last && run.Screenshot is not null)
            {
                failure = Screenshot.Save(run.Screenshot);
            }
            else if (WasPressed(KeyboardKey.F12))
            {
                SavePicture(pictures);
            }

            Raylib.EndDrawing();
            if (WasPressed(KeyboardKey.F12))
            {
                strays.Clear();
            }

            if (last)
            {
                if (failure is not null)
                {
                    Log.Error($"the screenshot could not be saved to '{run.Screenshot}': {failure}");
                    return 1;
                }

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

    private void Draw(World world, Viewport viewport)
    {
        // macOS draws in points on a frame buffer of pixels; elsewhere Raylib's render size is in pixels
        var density = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(
            (int)(viewport.X * density),
            (int)((Raylib.GetRenderHeight() - viewport.Y - viewport.Height) * density),
            (int)(viewport.Width * density),
            (int)(viewport.Height * density));
        renderer.Draw(drawing, viewport.CanvasToWindow(world.Canvas.Size), density);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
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
        renderer.Dispose();
        Raylib.CloseWindow();
        strays.Dispose();
    }
}
