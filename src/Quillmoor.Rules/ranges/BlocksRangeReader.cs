using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// Reads the blocks range file into plain rows, in file order, without checking what they
/// say. A member missing from a row reads as 0, as the game reads it; a member that is
/// there but is not a whole number makes the file unreadable, since the game could not use it.
/// </summary>
public static class BlocksRangeReader
{
    /// <summary>The name of the file in the game's content, which the messages go by unless told another.</summary>
    public const string FileName = "blocks_range.json";

    private const string Tag = "[GameContent] ";

    /// <summary>The rows, or null (the reason is logged) when the text is not a blocks range file.</summary>
    public static IReadOnlyList<BlocksRangeRow>? ReadRows(string text, IRulesLog log, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(log);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, RulesJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            log.Error(Tag + source + " is not valid JSON: " + e.Message);
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error(Tag + source + " must hold a JSON object at the top, not " + RulesJson.KindName(root));
                return null;
            }

            if (!root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array)
            {
                log.Error(Tag + source + " has no \"blocks\" array");
                return null;
            }

            var rows = new List<BlocksRangeRow>(blocks.GetArrayLength());
            var k = 0;
            foreach (var row in blocks.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object)
                {
                    log.Error(Tag + source + ": row " + k + " is not an object: " + RulesJson.Describe(row));
                    return null;
                }

                if (!TryMember(row, "num", k, source, log, out var num)
                    || !TryMember(row, "start", k, source, log, out var start)
                    || !TryMember(row, "finish", k, source, log, out var finish))
                {
                    return null;
                }

                rows.Add(new BlocksRangeRow(num, start, finish));
                k++;
            }

            return rows;
        }
    }

    private static bool TryMember(JsonElement row, string name, int index, string source, IRulesLog log, out int value)
    {
        if (!row.TryGetProperty(name, out var member))
        {
            value = 0;
            return true;
        }

        if (RulesJson.TryGetInt(member, out value))
        {
            return true;
        }

        log.Error(Tag + source + ": row " + index + " has \"" + name + "\" " + RulesJson.Describe(member) + ", which is not a whole number");
        return false;
    }
}
