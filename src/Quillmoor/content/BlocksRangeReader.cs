using Newtonsoft.Json.Linq;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Reads the blocks range file into plain rows, in file order, without checking what they
/// say. A member missing from a row reads as 0, as the game reads it; a member that is
/// there but is not a whole number makes the file unreadable, since the game could not use it.
/// </summary>
public static class BlocksRangeReader
{
    /// <summary>The rows, or null (the reason is logged) when the text is not a blocks range file.</summary>
    public static IReadOnlyList<BlocksRangeRow>? ReadRows(string text, string source = GameContent.BlocksRangeFileName)
    {
        var root = ContentJson.ParseObject(text, source);
        if (root is null)
        {
            return null;
        }

        if (root["blocks"] is not JArray blocks)
        {
            Log.Error(ContentJson.Tag + source + " has no \"blocks\" array");
            return null;
        }

        var rows = new List<BlocksRangeRow>(blocks.Count);
        for (var k = 0; k < blocks.Count; k++)
        {
            if (blocks[k] is not JObject row)
            {
                Log.Error(ContentJson.Tag + source + ": row " + k + " is not an object: " + ContentJson.Describe(blocks[k]));
                return null;
            }

            if (!TryMember(row, "num", k, source, out var num)
                || !TryMember(row, "start", k, source, out var start)
                || !TryMember(row, "finish", k, source, out var finish))
            {
                return null;
            }

            rows.Add(new BlocksRangeRow(num, start, finish));
        }

        return rows;
    }

    private static bool TryMember(JObject row, string name, int index, string source, out int value)
    {
        var token = row[name];
        if (token is null)
        {
            value = 0;
            return true;
        }

        if (ContentJson.TryGetInt(token, out value))
        {
            return true;
        }

        Log.Error(ContentJson.Tag + source + ": row " + index + " has \"" + name + "\" " + ContentJson.Describe(token) + ", which is not a whole number");
        return false;
    }
}
