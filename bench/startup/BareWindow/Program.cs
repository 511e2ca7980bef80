using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The yardstick: a Raylib-cs window with the game's window flags that draws one frame and
/// exits, for cold start; or, given a number of frames (and a frame rate, 0 for as fast as it
/// can, 60 unless given), draws that many with a moving rectangle, for the cost of a frame on
/// the same renderer. A third argument "msaa" asks for 4x multisampling, as the game's window
/// did before it drew its own soft edges.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        var rate = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var multisampled = args.Length > 2 && args[2] == "msaa";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(540, 960, "Bare");
        Raylib.SetTargetFPS(rate);
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawRectangle(20 + (frame % 300), 20, 200, 100, Color.Orange);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
