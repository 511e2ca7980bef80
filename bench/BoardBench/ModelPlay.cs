using System.Diagnostics;
using Quillmoor;

namespace BoardBench;

/// <summary>
/// Random play on the pure board model, one core: a drop into a random column with a power drawn
/// from a range that follows the highest power on the board; a refused drop tries another
/// column, and a filled board is continued once and then cleared for a new game. Counts drops
/// that ran a turn, and the bytes allocated over all of them after a warm-up.
/// </summary>
internal sealed class ModelPlay(int seed)
{
    private readonly BoardModel model = new();
    private uint state = (uint)seed | 1u;
    private bool continued;

    public long Turns { get; private set; }

    public long Merges { get; private set; }

    /// <summary>Plays <paramref name="drops"/> drops that run a turn.</summary>
    public void Play(long drops)
    {
        for (var done = 0L; done < drops; done++)
        {
            var low = LowestPower();
            var power = PowerFrom(low);
            model.NextPower = PowerFrom(low);
            var turn = model.Drop(Next(model.Columns), power);
            if (turn.IsRefused)
            {
                turn = DropSomewhere(power);
            }

            Turns++;
            Merges += turn.Merges.Length;
            if (turn.Filled)
            {
                if (continued)
                {
                    model.Clear();
                    continued = false;
                }
                else
                {
                    model.Continue();
                    continued = true;
                }
            }
        }
    }

    /// <summary>The first column from a random one on that takes the power; a board where none does starts over.</summary>
    private BoardTurn DropSomewhere(int power)
    {
        var start = Next(model.Columns);
        for (var k = 1; k < model.Columns; k++)
        {
            var turn = model.Drop((start + k) % model.Columns, power);
            if (!turn.IsRefused)
            {
                return turn;
            }
        }

        model.Clear();
        continued = false;
        return model.Drop(start, power);
    }

    /// <summary>Draws come from six powers starting eight below the highest on the board, as the game's ranges roughly do.</summary>
    private int LowestPower() => Math.Max(1, model.HighestPower() - 8);

    private int PowerFrom(int low) => Math.Min(low + Next(6), model.TopPower - 1);

    // xorshift: cheap and allocation-free, so the figures are the model's
    private int Next(int bound)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)(state % (uint)bound);
    }

    public static void Measure(int runs, Func<List<double>, string, string> figures)
    {
        const long Drops = 2_000_000;
        var play = new ModelPlay(seed: 1);
        play.Play(Drops / 4);
        var rates = new List<double>();
        var cpuRates = new List<double>();
        var bytes = new List<double>();
        using var process = Process.GetCurrentProcess();
        for (var run = 0; run < runs; run++)
        {
            var merges = play.Merges;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            play.Play(Drops);
            watch.Stop();
            process.Refresh();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Drops);
            rates.Add(Drops / watch.Elapsed.TotalSeconds);
            cpuRates.Add(Drops / (process.TotalProcessorTime - cpu).TotalSeconds);
            if (run == 0)
            {
                Console.WriteLine($"model, random play: {(play.Merges - merges) / (double)Drops:0.00} merges per drop");
            }
        }

        Console.WriteLine($"model, random play: {figures(rates, "0")} drops/s; {figures(bytes, "0.###")} bytes allocated per drop");

        // on a busy machine the one core is shared: per second of the processor time the bench got
        Console.WriteLine($"model, random play: {figures(cpuRates, "0")} drops per second of processor time");
    }
}
