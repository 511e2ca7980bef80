using Fernhollow;

namespace Quillmoor;

/// <summary>
/// One input of a game as the player gave it, with what it names: a drop's column, a hammer's
/// cell, a swap's two cells, the starting block's or the doubled block's power; and when it came,
/// in milliseconds of the client's clock since the game's start. On the wire it is a short list
/// of whole numbers, the kind and the time first (see <see cref="ToWire"/>); an open game keeps
/// its inputs packed into one word each.
/// </summary>
public readonly record struct GameInput(ReplayInput Kind, long TimeMs, int Column = 0, int Row = 0, int OtherRow = 0, int OtherColumn = 0, int Power = 0)
{
    /// <summary>The bits of the time in a packed input: the other 23 hold the kind, the cells and the power.</summary>
    public const int TimeBits = 41;

    /// <summary>The highest power an input can name.</summary>
    public const int MaxPower = 127;

    public static GameInput Start(int power, long timeMs = 0) => new(ReplayInput.START, timeMs, Power: power);

    public static GameInput Drop(int column, long timeMs = 0) => new(ReplayInput.DROP, timeMs, Column: column);

    public static GameInput Hammer(CellIndex cell, long timeMs = 0) => new(ReplayInput.HAMMER, timeMs, Column: cell.j, Row: cell.i);

    public static GameInput Swap(CellIndex a, CellIndex b, long timeMs = 0) => new(ReplayInput.SWAP, timeMs, Column: a.j, Row: a.i, OtherRow: b.i, OtherColumn: b.j);

    public static GameInput Double(int power, long timeMs = 0) => new(ReplayInput.DOUBLE, timeMs, Power: power);

    /// <summary>An input that names nothing: a popup's answer other than the double, or the return.</summary>
    public static GameInput Answer(ReplayInput kind, long timeMs = 0) => new(kind, timeMs);

    /// <summary>The cell a hammer strikes, or a swap's first.</summary>
    public CellIndex Cell => new(Row, Column);

    /// <summary>A swap's second cell.</summary>
    public CellIndex Other => new(OtherRow, OtherColumn);

    /// <summary>How many whole numbers the input of a kind takes on the wire, or -1 for no kind.</summary>
    public static int WireLength(ReplayInput kind) => kind switch
    {
        ReplayInput.START or ReplayInput.DROP or ReplayInput.DOUBLE => 3,
        ReplayInput.HAMMER => 4,
        ReplayInput.SWAP => 6,
        ReplayInput.CLAIM or ReplayInput.TRIPLE or ReplayInput.DECLINE or ReplayInput.CLOSE or ReplayInput.CONTINUE or ReplayInput.END or ReplayInput.RETURN => 2,
        _ => -1,
    };

    /// <summary>
    /// The input on the wire: [kind, time, ...], with start and double [0|4, time, power], drop
    /// [1, time, column], hammer [9, time, row, column], swap [10, time, row, column, other row,
    /// other column] and every other input [kind, time]; kinds are the numbers of <see cref="ReplayInput"/>.
    /// </summary>
    public long[] ToWire() => Kind switch
    {
        ReplayInput.START or ReplayInput.DOUBLE => [(long)Kind, TimeMs, Power],
        ReplayInput.DROP => [(long)Kind, TimeMs, Column],
        ReplayInput.HAMMER => [(long)Kind, TimeMs, Row, Column],
        ReplayInput.SWAP => [(long)Kind, TimeMs, Row, Column, OtherRow, OtherColumn],
        _ => [(long)Kind, TimeMs],
    };

    /// <summary>Reads an input from the wire; false, with the reason, when the numbers are not one input.</summary>
    public static bool TryFromWire(ReadOnlySpan<long> wire, out GameInput input, out string error)
    {
        input = default;
        if (wire.Length < 2)
        {
            error = $"an input is [kind, time, ...], not {wire.Length} numbers";
            return false;
        }

        var kind = (ReplayInput)wire[0];
        var length = wire[0] is >= 0 and <= (long)ReplayInput.RETURN ? WireLength(kind) : -1;
        if (length < 0)
        {
            error = $"{wire[0]} is no kind of input";
            return false;
        }

        if (wire.Length != length)
        {
            error = $"a {Name(kind)} takes {length} numbers, not {wire.Length}";
            return false;
        }

        for (var k = 2; k < wire.Length; k++)
        {
            if (wire[k] is < int.MinValue or > int.MaxValue)
            {
                error = $"a {Name(kind)} has {wire[k]}, out of range";
                return false;
            }
        }

        Span<int> a = stackalloc int[4];
        for (var k = 2; k < wire.Length; k++)
        {
            a[k - 2] = (int)wire[k];
        }

        var time = wire[1];
        input = kind switch
        {
            ReplayInput.START or ReplayInput.DOUBLE => new GameInput(kind, time, Power: a[0]),
            ReplayInput.DROP => new GameInput(kind, time, Column: a[0]),
            ReplayInput.HAMMER => new GameInput(kind, time, Row: a[0], Column: a[1]),
            ReplayInput.SWAP => new GameInput(kind, time, Row: a[0], Column: a[1], OtherRow: a[2], OtherColumn: a[3]),
            _ => new GameInput(kind, time),
        };
        error = string.Empty;
        return true;
    }

    /// <summary>The input of a replay's step, at the step's time (0 when the replay has none).</summary>
    public static GameInput Of(ReplayStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var time = step.TimeMs ?? 0;
        return step.Input switch
        {
            ReplayInput.START or ReplayInput.DOUBLE => new GameInput(step.Input, time, Power: step.Power),
            ReplayInput.DROP => Drop(step.Column, time),
            ReplayInput.HAMMER => Hammer(step.Cell ?? default, time),
            ReplayInput.SWAP => Swap(step.Cell ?? default, step.Other ?? default, time),
            _ => Answer(step.Input, time),
        };
    }

    /// <summary>Whether the input fits a packed word: its cells on a board of at most 8 × 8, its power and time in range.</summary>
    internal bool FitsPacked =>
        (uint)Kind <= 15 && (uint)Column <= 7 && (uint)Row <= 7 && (uint)OtherRow <= 7 && (uint)OtherColumn <= 7
        && (uint)Power <= MaxPower && TimeMs is >= 0 and < 1L << TimeBits;

    /// <summary>The input in one word; only inputs that <see cref="FitsPacked"/> go in.</summary>
    internal ulong Pack() =>
        (ulong)Kind | ((ulong)Column << 4) | ((ulong)Row << 7) | ((ulong)OtherRow << 10) | ((ulong)OtherColumn << 13) | ((ulong)Power << 16) | ((ulong)TimeMs << 23);

    internal static GameInput Unpack(ulong word) => new(
        (ReplayInput)(word & 15),
        (long)(word >> 23),
        (int)((word >> 4) & 7),
        (int)((word >> 7) & 7),
        (int)((word >> 10) & 7),
        (int)((word >> 13) & 7),
        (int)((word >> 16) & 127));

    internal static string Name(ReplayInput kind) => kind.ToString().ToLowerInvariant();
}
