using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Platform.UI;
using Quillmoor;

namespace BoardBench;

/// <summary>
/// Speed and allocation figures of the board: drops per second of the pure model in random play
/// with its bytes per drop; on the headless host, frames per second of a running game on a full
/// board, the bytes per frame and per turn of random play, the allocation of one merge search on a
/// full board, and the allocation of whole turns. Run with: dotnet run -c Release --project bench/BoardBench
/// </summary>
public static class Program
{
    private const int Runs = 5;

    // no two neighbours equal and no entry block a 2, so nothing merges and no drop is possible
    private static readonly string[] FullQuiet =
    [
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
    ];

    // every cell equal: the search finds its largest result on a full board
    private static readonly string[] FullEqual = [.. Enumerable.Repeat("4 4 4 4 4", 7)];

    private static readonly string[] Empty = [.. Enumerable.Repeat(". . . . .", 7)];

    private enum Pointer
    {
        Up,
        HeldOverAColumn,
        HammerArmed,
    }

    /// <summary>Runs every section, or only those named: model, frames, play, search, turns, block.</summary>
    public static void Main(string[] args)
    {
        bool Wanted(string section) => args.Length == 0 || args.Contains(section, StringComparer.OrdinalIgnoreCase);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            Process.GetCurrentProcess().ProcessorAffinity = 1;
        }

        Console.WriteLine($"board bench: {Runs} measured runs each after a warm-up, pinned to one core");
        if (Wanted("model"))
        {
            ModelPlay.Measure(Runs, Figures);
        }

        if (Wanted("play"))
        {
            BoardPlay.Measure(Runs, Styles(), Figures);
        }

        if (Wanted("frames"))
        {
            FramesOnAFullBoard(Pointer.Up);
            FramesOnAFullBoard(Pointer.HeldOverAColumn);
            FramesOnAFullBoard(Pointer.HammerArmed);
        }

        if (Wanted("search"))
        {
            MergeSearch("full board, nothing to merge", FullQuiet);
            MergeSearch("full board, all equal", FullEqual);
        }

        if (Wanted("turns"))
        {
            Turn("a drop that settles six rows, no merge", Empty, nextPower: 1, column: 0);
            Turn("a drop whose merges chain three steps (8, 16, 32)", ["4 2 3 . .", .. Empty[..6]], nextPower: 2, column: 1);
        }

        if (Wanted("block"))
        {
            BlockObject();
        }
    }

    private static BlockStyle[] Styles()
    {
        var styles = new BlockStyle[120];
        for (var p = 1; p <= 120; p++)
        {
            styles[p - 1] = new BlockStyle { powerNumber = p, tileColor = Color.FromBytes((byte)p, 100, 200), textColor = Color.White };
        }

        return styles;
    }

    /// <summary>A started board as the game flow starts it, with play on.</summary>
    private static (HeadlessHost Host, Board Board) Started(int[,] grid, int nextPower, bool finished = false, Action? onReport = null, Action? onTurnEnd = null)
    {
        var host = new HeadlessHost();
        var board = BoardLayout.Build(host.Root, Styles());
        board.GameFlow = new BenchFlow(nextPower);
        var mirror = new int[7, 5];
        board.OnCellChangeState = (cell, power) =>
        {
            mirror[cell.i, cell.j] = power;
            onReport?.Invoke();
        };
        board.OnFinishTurn = _ => onTurnEnd?.Invoke();
        board.StartGame(new BenchRecord(grid, nextPower, finished));
        board.SetInput(true);
        return (host, board);
    }

    private static void FramesOnAFullBoard(Pointer pointer)
    {
        var (host, board) = Started(BenchRecord.Parse(FullQuiet), nextPower: 1);
        using var _ = host;
        if (pointer == Pointer.HeldOverAColumn)
        {
            host.Press(new Vector2(540f, 700f));
        }
        else if (pointer == Pointer.HammerArmed)
        {
            board.EnableHammer(true);
            host.Root.FindInDepth("Hammer")!.SetActive(true);
        }

        const int frames = 2_000_000;
        host.Steps(frames / 10);
        var rates = new List<double>();
        var bytes = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Steps(frames);
            watch.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames);
            rates.Add(frames / watch.Elapsed.TotalSeconds);
        }

        Console.WriteLine($"frames on a full board, input on, {pointer}: {Figures(rates, "0")} frames/s; {Figures(bytes, "0.###")} bytes allocated per frame");
    }

    private static void MergeSearch(string name, string[] rows)
    {
        var (host, board) = Started(BenchRecord.Parse(rows), nextPower: 1, finished: true);
        using var _ = host;
        var grid = board.BlocksGrid;
        var resultBytes = ResultSize(grid.FindAllMerges());
        const int searches = 2_000_000;
        for (var k = 0; k < searches / 10; k++)
        {
            grid.FindAllMerges();
        }

        var perCall = new List<double>();
        var rates = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var k = 0; k < searches; k++)
            {
                grid.FindAllMerges();
            }

            watch.Stop();
            perCall.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)searches);
            rates.Add(searches / watch.Elapsed.TotalSeconds);
        }

        Console.WriteLine($"FindAllMerges, {name}: {Figures(perCall, "0.#")} bytes per search, the result itself is {resultBytes} bytes; {Figures(rates, "0")} searches/s");
    }

    /// <summary>Bytes of the result on a 64-bit runtime: the list, its array, and one array per group.</summary>
    private static long ResultSize(List<CellIndex[]> result)
    {
        const int header = 16;
        long size = header + 8 + 4 + 4;
        if (result.Capacity > 0)
        {
            size += Align(header + 8 + (8L * result.Capacity));
        }

        foreach (var group in result)
        {
            size += Align(header + 8 + (8L * group.Length));
        }

        return size;
    }

    private static long Align(long bytes) => (bytes + 7) / 8 * 8;

    /// <summary>
    /// A whole turn from the release to the turn's end, and the same turn without the drop (the
    /// block already sits in its entry cell). Each is played again and again on one board, laid
    /// out afresh between runs, so the figures are those of a game in progress; the first runs
    /// warm the board up and are not counted.
    /// </summary>
    private static void Turn(string name, string[] rowsTopFirst, int nextPower, int column)
    {
        var layout = BenchRecord.Parse(rowsTopFirst);
        var placed = BenchRecord.Parse(rowsTopFirst);
        placed[0, column] = nextPower;
        var reports = 0;
        var ended = 0;
        var (host, board) = Started(layout, nextPower, finished: true, onReport: () => reports++, onTurnEnd: () => ended++);
        using var _ = host;
        var container = board.BlocksGrid;
        var point = container.Element.WorldPosition + container.GetCellPositionByCellIndex(new CellIndex(3, column));

        long PlayedTurn(int[,] grid, bool drop)
        {
            board.Reset();
            board.LoadBoard(new BenchRecord(grid, nextPower, true));
            board.SetInput(true);
            host.Steps(30);
            if (drop)
            {
                host.Press(point);
            }

            reports = 0;
            ended = 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (drop)
            {
                host.World.Input.SetPointer(point, false);
            }
            else
            {
                board.HandleTurn();
            }

            while (ended == 0)
            {
                host.Step();
            }

            return GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        // the runtime counts calls only once start-up has settled; then enough turns for it to
        // compile the turn's code fully, and a pause for that to finish
        const int WarmUp = 60;
        Thread.Sleep(500);
        var withDrop = new List<double>();
        var turnAlone = new List<double>();
        var count = 0;
        for (var run = 0; run < WarmUp + Runs; run++)
        {
            if (run == WarmUp)
            {
                Thread.Sleep(1000);
            }

            var bytes = PlayedTurn(layout, drop: true);
            count = reports;
            var alone = PlayedTurn(placed, drop: false);
            if (run >= WarmUp)
            {
                withDrop.Add(bytes);
                turnAlone.Add(alone);
            }
        }

        Console.WriteLine($"turn, {name}: {count} cell reports; {Figures(withDrop, "0")} bytes from the release to the turn's end; {Figures(turnAlone, "0")} bytes for the turn without the drop");
    }

    /// <summary>
    /// A block as a turn gets it (a spare object of the board, reused) against a new copy of the
    /// template, which the board makes only while it stocks its objects at the start.
    /// </summary>
    private static void BlockObject()
    {
        var (host, board) = Started(BenchRecord.Parse(Empty), nextPower: 1, finished: true);
        using var _ = host;
        var spare = board.CreateBlock(3);
        board.ReleaseBlock(spare);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        spare = board.CreateBlock(3);
        var reused = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // past the stock every block is a new copy
        var made = new List<Block>();
        for (var k = 0; k < 100; k++)
        {
            made.Add(board.CreateBlock(3));
        }

        const int copies = 2_000;
        var times = new List<double>();
        var bytes = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var k = 0; k < copies; k++)
            {
                made.Add(board.CreateBlock(3));
            }

            watch.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)copies);
            times.Add(watch.Elapsed.TotalMicroseconds / copies);
        }

        Console.WriteLine($"a block for a turn (a spare object reused): {reused} bytes; a new copy of the template: {Figures(bytes, "0")} bytes and {Figures(times, "0.0")} µs each (the board makes {board.Rows * board.Columns + 4} at its start)");
    }

    private static string Figures(List<double> values, string format)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var median = sorted[sorted.Count / 2];
        return $"median {median.ToString(format, CultureInfo.InvariantCulture)} (runs {string.Join(", ", values.Select(v => v.ToString(format, CultureInfo.InvariantCulture)))})";
    }
}
