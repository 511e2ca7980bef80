/*
 * Drives a board through simulated pointer input and reports its speed and allocations. The
 * constructor hooks the board's callbacks to this object and starts an empty game. Play then takes
 * at most one action per frame and steps the host, while the callbacks set Filled and the
 * counters. Measure wraps equal stretches of Play in time and allocation readings, keeping one
 * board throughout so that later runs continue the same game.
 */
using System.Diagnostics;
using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Quillmoor;

namespace BoardBench;

/// <summary>
/// The real board on the headless host in steady random play: a release over a random column
/// whenever the board takes the pointer, a continue on a filled board (or a new game after one),
/// the cell reports mirrored into a grid as the game flow does. Measures the bytes allocated per
/// frame over whole stretches of play and per turn, after a warm-up.
/// </summary>
internal sealed class BoardPlay : IBoardGameFlow, IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Board board;
    private readonly int[,] mirror = new int[7, 5];
    /// <summary>
    /// Must not be zero, since the shifts in Next would then yield zero forever; the fixed seed
    /// makes the draws repeatable.
    /// </summary>
    private uint state = 7;
    /// <summary>
    /// True from a continue until the next reset, so the second filling of a game ends it.
    /// </summary>
    private bool continued;
    private bool pressed;
    private Vector2 point;

    public BoardPlay(Quillmoor.BlockStyle[] styles)
    {
        board = BoardLayout.Build(host.Root, styles);
        board.GameFlow = this;
        board.OnCellChangeState = (cell, power) =>
        {
            mirror[cell.i, cell.j] = power;
            Reports++;
        };
        board.OnFinishTurn = _ => Turns++;
        board.OnBoardFilling = () => Filled = true;
        board.StartGame(new BenchRecord(new int[7, 5], 1, false));
        board.SetInput(true);
    }

    public long Turns { get; private set; }

    public long Reports { get; private set; }

    private bool Filled { get; set; }

    /// <summary>
    /// Gives 1 to 6, drawing from the same sequence as the column choice in Play.
    /// </summary>
    public int GetNextBlockPower() => 1 + Next(6);

    public void ChangeScoreValueBy(double value)
    {
    }

    public void OnCancelHammerButtonClick()
    {
    }

    /// <summary>Plays <paramref name="frames"/> frames.</summary>
    public void Play(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            // A press lasts one frame: the next pass releases at the same point, so each drop
            // takes at least two frames.
            if (pressed)
            {
                host.World.Input.SetPointer(point, false);
                pressed = false;
            }
            else if (Filled && board.IsInputEnabled)
            {
                // Cleared before the calls below, so a filling reported during either of them is
                // kept.
                Filled = false;
                if (continued)
                {
                    board.Reset();
                    continued = false;
                }
                else
                {
                    board.ContinueGame();
                    continued = true;
                }
            }
            else if (board.IsInputEnabled)
            {
                var grid = board.BlocksGrid;
                point = grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(new CellIndex(3, Next(5)));
                host.World.Input.SetPointer(point, true);
                pressed = true;
            }

            host.Step();
        }
    }

    public static void Measure(int runs, Quillmoor.BlockStyle[] styles, Func<List<double>, string, string> figures)
    {
        const int Frames = 200_000;
        using var play = new BoardPlay(styles);
        play.Play(Frames / 2);
        // The pause lets background compilation of the warmed-up code finish before the first
        // reading.
        Thread.Sleep(500);
        var perFrame = new List<double>();
        var perTurn = new List<double>();
        var rates = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            // The counters run on through the warm-up and all runs, so only differences belong to
            // one run.
            var turns = play.Turns;
            var reports = play.Reports;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            play.Play(Frames);
            watch.Stop();
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated);
            perFrame.Add(bytes / Frames);
            // The floor of 1 avoids dividing by zero when no turn ends within a run.
            perTurn.Add(bytes / Math.Max(1, play.Turns - turns));
            rates.Add(Frames / watch.Elapsed.TotalSeconds);
            if (run == 0)
            {
                Console.WriteLine($"board, random play: {play.Turns - turns} turns and {play.Reports - reports} cell reports in {Frames} frames");
            }
        }

        Console.WriteLine($"board, random play: {figures(perFrame, "0.###")} bytes per frame; {figures(perTurn, "0.#")} bytes per turn; {figures(rates, "0")} frames/s");
    }

    public void Dispose() => host.Dispose();

    private int Next(int bound)
    {
        // One xorshift step, then the remainder gives 0 to bound - 1. From state 7 the first step
        // yields 1892583, which for bound 5 returns 3.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)(state % (uint)bound);
    }
}
