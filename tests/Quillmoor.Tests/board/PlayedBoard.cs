using System.Numerics;
using Fernhollow;
using Platform.Hosting;

namespace Quillmoor.Tests.Boards;

/// <summary>
/// A board on the headless host, wired the way the game flow wires it, with every report recorded:
/// cell changes in order (and mirrored into a grid, as the saved record is), callbacks in one event log,
/// the score, the HUD's return button and the sounds.
/// </summary>
internal sealed class PlayedBoard : IDisposable
{
    public PlayedBoard(BlockStyle[]? styles = null, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        Board = BoardLayout.Build(Host.Root, styles ?? StyleTables.Complete());
        Flow = new FakeGameFlow { Log = Log };
        Hud = new FakeHud { Log = Log };
        Sounds = new FakeSounds(Host.World);
        Board.GameFlow = Flow;
        Board.Hud = Hud;
        Board.Sounds = Sounds;
        Board.OnCellChangeState = (cell, power) =>
        {
            Reports.Add((cell, power));
            ReportTimes.Add(Time);
            Mirror[cell.i, cell.j] = power;
        };
        Board.OnMerge = power =>
        {
            Merges.Add(power);
            Log($"merge {power}");
        };
        Board.OnBoardFilling = () => Log($"filling input={Board.IsInputEnabled}");
        Board.OnFinishTurn = cell =>
        {
            FinishedTurns.Add(cell);
            Log($"finish {Describe(cell)}");
        };
        Board.OnApplyHammer = filled => Log($"hammer filled={filled}");
        Board.OnStartSwap = () => Log("start swap");
        Board.OnFinishSwap = () => Log("finish swap");

        // what the game flow's cancel handler does with the hammer
        Flow.OnCancelHammer = () =>
        {
            Host.Root.FindInDepth("Hammer")?.SetActive(false);
            Board.EnableHammer(false);
        };
    }

    public HeadlessHost Host { get; }

    public Board Board { get; }

    public FakeGameFlow Flow { get; }

    public FakeHud Hud { get; }

    public FakeSounds Sounds { get; }

    public List<(CellIndex Cell, int Power)> Reports { get; } = [];

    public List<int> Merges { get; } = [];

    public List<CellIndex?> FinishedTurns { get; } = [];

    public List<string> Events { get; } = [];

    /// <summary>When each event of <see cref="Events"/> happened, in game time.</summary>
    public List<double> EventTimes { get; } = [];

    public List<double> ReportTimes { get; } = [];

    public int[,] Mirror { get; private set; } = new int[7, 5];

    public BlocksGrid Grid => Board.BlocksGrid;

    public double Time => Host.World.Clock.Time;

    /// <summary>Starts the board from a record (the mirror starts as the record, as the game flow's does) and lets play begin.</summary>
    public void Start(TestRecord record, bool play = true)
    {
        Mirror = (int[,])record.BlockGrid.Clone();
        Board.StartGame(record);
        if (play)
        {
            Board.SetInput(true);
        }
    }

    public void Start(params string[] rowsTopFirst) => Start(TestRecord.FromRows(rowsTopFirst));

    public void ClearLogs()
    {
        Reports.Clear();
        ReportTimes.Clear();
        EventTimes.Clear();
        Merges.Clear();
        FinishedTurns.Clear();
        Events.Clear();
        Hud.Calls.Clear();
        Sounds.Played.Clear();
    }

    /// <summary>The canvas position of a cell's centre.</summary>
    public Vector2 CanvasPointOf(int i, int j) => Grid.Element.WorldPosition + Grid.GetCellPositionByCellIndex(new CellIndex(i, j));

    /// <summary>Taps a column with the pointer, at the given row's height.</summary>
    public void TapColumn(int j, int row = 3) => Host.Tap(CanvasPointOf(row, j));

    public void TapCell(int i, int j) => Host.Tap(CanvasPointOf(i, j));

    /// <summary>Drops the next block into a column and runs frames until that turn has ended.</summary>
    public void Drop(int j)
    {
        var turns = FinishedTurns.Count;
        TapColumn(j);
        RunUntil(() => FinishedTurns.Count > turns);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 20f)
    {
        var end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, "the board did not get there in time");
            Host.Step();
        }
    }

    /// <summary>The grid as powers, 0 for empty.</summary>
    public int[,] Powers()
    {
        var powers = new int[Grid.Rows, Grid.Columns];
        for (var i = 0; i < Grid.Rows; i++)
        {
            for (var j = 0; j < Grid.Columns; j++)
            {
                powers[i, j] = Grid.GetCell(new CellIndex(i, j))?.PowerNumber ?? 0;
            }
        }

        return powers;
    }

    public int PowerAt(int i, int j) => Grid.GetCell(new CellIndex(i, j))?.PowerNumber ?? 0;

    public Block BlockAt(int i, int j) => Grid.GetCell(new CellIndex(i, j)) ?? throw new InvalidOperationException($"no block at ({i}, {j})");

    /// <summary>Puts a block of the power into a cell of the container (reported like any add).</summary>
    public Block Put(int i, int j, int power)
    {
        var block = Board.CreateBlock(power);
        Grid.AddBlocktoCell(new CellIndex(i, j), block);
        return block;
    }

    public void Log(string e)
    {
        Events.Add(e);
        EventTimes.Add(Time);
    }

    /// <summary>When the first event starting with the text happened.</summary>
    public double TimeOf(string eventStart) => EventTimes[Events.FindIndex(e => e.StartsWith(eventStart, StringComparison.Ordinal))];

    public static string Describe(CellIndex? cell) => cell is { } c ? $"({c.i}, {c.j})" : "null";

    public void Dispose() => Host.Dispose();
}
