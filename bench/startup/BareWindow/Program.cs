using Raylib_cs;

namespace BareWindow;

/// <summary>The yardstick for cold start: a Raylib-cs window that draws one frame and exits.</summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Bare");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawRectangle(20, 20, 200, 100, Color.Orange);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
