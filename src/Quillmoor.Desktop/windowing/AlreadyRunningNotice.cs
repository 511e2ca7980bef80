using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Tells a player who started the game a second time, in a small window of its own for a few
/// seconds (or until closed), that it is already running. Only where a window can be opened.
/// Bringing the running copy's window forward is not done: X11 offers no reliable way to raise
/// another program's window.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const double ShownSeconds = 3.0;
    private const int Width = 560;
    private const int Height = 150;

    public static void Show(string headline, string detail)
    {
        if (DisplayProbe.WhyNoDisplay() is not null)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Width, Height, DesktopApp.AppName);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetTargetFPS(30);
        var start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < ShownSeconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(34, 40, 58, 255));
            Centred(headline, 44, 24, Color.White);
            Centred(detail, 92, 14, new Color(200, 206, 222, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }

    private static void Centred(string text, int y, int size, Color color) =>
        Raylib.DrawText(text, Math.Max(8, (Width - Raylib.MeasureText(text, size)) / 2), y, size, color);
}
