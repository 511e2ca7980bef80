using System.Globalization;

namespace Fernhollow;

/// <summary>
/// A cell coordinate: row <see cref="i"/> counted from the bottom row (0), column <see cref="j"/>
/// from the left (0). Two values for the same cell are equal. It may lie outside a grid (the
/// cursor mapping makes such coordinates); the grid tells whether a cell exists.
/// </summary>
public readonly struct CellIndex : IEquatable<CellIndex>
{
    public readonly int i;
    public readonly int j;

    public CellIndex(int i = 0, int j = 0)
    {
        this.i = i;
        this.j = j;
    }

    public bool Equals(CellIndex other) => i == other.i && j == other.j;

    public override bool Equals(object? obj) => obj is CellIndex other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(i, j);

    public static bool operator ==(CellIndex left, CellIndex right) => left.Equals(right);

    public static bool operator !=(CellIndex left, CellIndex right) => !left.Equals(right);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"i: {i}, j: {j}");
}
