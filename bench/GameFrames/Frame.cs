using System.Diagnostics;
using System.Numerics;
using Platform.Hosting;
using Quillmoor;
using Quillmoor.Desktop.Rendering;
using Raylib_cs;

namespace GameFrames;

/// <summary>
/// One frame as the desktop host runs it, timed in parts: the world's update, the draw list,
/// the renderer filling Raylib's batch, and the batch's flush to the GL driver (the buffer
/// swap, which waits for the screen, is left out).
/// </summary>
internal sealed class Frame(World world, Renderer renderer, RenderList drawing, Matrix3x2 toWindow, float dt)
{
    private readonly Stopwatch watch = new();

    /// <summary>Milliseconds spent in each part over all frames: update, draw list, renderer, driver flush.</summary>
    public double[] Parts { get; } = new double[4];

    /// <summary>The last frame's parts in milliseconds.</summary>
    public (double Update, double List, double Renderer, double Flush) Last { get; private set; }

    /// <summary>Runs a frame; returns the milliseconds of its own work.</summary>
    public double Run()
    {
        watch.Restart();
        world.Frame(dt);
        var a = watch.Elapsed.TotalMilliseconds;
        world.CollectDrawing(drawing);
        var b = watch.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(drawing, toWindow, 1f);
        var c = watch.Elapsed.TotalMilliseconds;
        Rlgl.DrawRenderBatchActive();
        watch.Stop();
        var e = watch.Elapsed.TotalMilliseconds;
        Last = (a, b - a, c - b, e - c);
        Parts[0] += a;
        Parts[1] += b - a;
        Parts[2] += c - b;
        Parts[3] += e - c;
        Raylib.EndDrawing();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Taps the start overlay away above the board.</summary>
    public void Play(Board board)
    {
        Tap(new Vector2(540f, 1560f));
        for (var i = 0; i < 10 && !board.IsInputEnabled; i++)
        {
            Run();
        }
    }

    /// <summary>A tap on a column's middle.</summary>
    public void Drop(Board board, int column)
    {
        var grid = board.BlocksGrid;
        Tap(grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(new Fernhollow.CellIndex(3, column)));
    }

    private void Tap(Vector2 canvas)
    {
        var screen = world.Canvas.CanvasToScreen(canvas);
        world.Input.SetPointer(screen, true);
        Run();
        world.Input.SetPointer(screen, false);
        Run();
    }
}
