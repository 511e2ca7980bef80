using Platform.UI;

namespace Quillmoor.Tests.Boards;

/// <summary>Style tables for the tests: every power up to a limit, each with its own colours.</summary>
internal static class StyleTables
{
    public static BlockStyle[] UpTo(int lastPower, int firstPower = 1)
    {
        var table = new BlockStyle[lastPower - firstPower + 1];
        for (var p = firstPower; p <= lastPower; p++)
        {
            table[p - firstPower] = new BlockStyle
            {
                powerNumber = p,
                tileColor = TileColor(p),
                textColor = Color.FromBytes((byte)(255 - p), 255, 255),
                num = p.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }

        return table;
    }

    public static BlockStyle[] Complete() => UpTo(120);

    /// <summary>A distinct tile colour per power, so a test can tell which style a block took.</summary>
    public static Color TileColor(int power) => Color.FromBytes((byte)(power * 2), (byte)(200 - power), 90);
}
