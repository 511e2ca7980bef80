using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The colours of one power in the board's authored table; the table holds the entry for
/// power p at position p − 1.
/// </summary>
public sealed class BlockStyle
{
    public int powerNumber;
    public Color tileColor;
    public Color textColor;

    /// <summary>Authored alongside the colours; nothing reads it.</summary>
    public string num = string.Empty;

    public double Number => Math.ScaleB(1.0, powerNumber);
}
