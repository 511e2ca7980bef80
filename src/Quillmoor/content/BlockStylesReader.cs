using System.Text.Json;
using Platform.Device;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Reads the block style table. A broken entry is logged and left out, so one bad colour
/// costs one power its look rather than the whole table; the board looks up power p at
/// position p − 1, so a table that is not in that order is reported too.
/// </summary>
public static class BlockStylesReader
{
    /// <summary>The entries in file order; empty (the reason is logged) when the text is not a style table.</summary>
    public static IReadOnlyList<BlockStyleEntry> Read(string text, string source = GameContent.BlockStylesFileName)
    {
        if (ContentObject.Parse(text, source) is not { } root)
        {
            return [];
        }

        if (JsonValues.Member(root, "blockStyles") is not { ValueKind: JsonValueKind.Array } styles)
        {
            Log.Error(ContentJson.Tag + source + " has no \"blockStyles\" array");
            return [];
        }

        var entries = new List<BlockStyleEntry>(styles.GetArrayLength());
        var k = 0;
        foreach (var style in styles.EnumerateArray())
        {
            var problem = TryReadEntry(style, out var entry);
            if (entry is not null)
            {
                entries.Add(entry);
            }
            else
            {
                Log.Error(ContentJson.Tag + source + ": entry " + k + " is left out: " + problem);
            }

            k++;
        }

        WarnIfOutOfOrder(entries, source);
        return entries;
    }

    private static string? TryReadEntry(JsonElement obj, out BlockStyleEntry? entry)
    {
        entry = null;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return "it is not an object: " + JsonValues.Describe(obj);
        }

        var powerNumber = JsonValues.Member(obj, "powerNumber");
        if (!JsonValues.TryGetInt(powerNumber, out var power) || power < 1)
        {
            return "\"powerNumber\" " + JsonValues.Describe(powerNumber) + " is not a power number from 1 up";
        }

        var tileProblem = TryReadColor(obj, "tileColor", out var tile);
        if (tileProblem is not null)
        {
            return tileProblem;
        }

        var textProblem = TryReadColor(obj, "textColor", out var text);
        if (textProblem is not null)
        {
            return textProblem;
        }

        entry = new BlockStyleEntry(power, tile, text);
        return null;
    }

    private static string? TryReadColor(JsonElement obj, string name, out Color color)
    {
        color = default;
        var token = JsonValues.Member(obj, name);
        if (JsonValues.String(token) is not { } hex)
        {
            return "\"" + name + "\" " + JsonValues.Describe(token) + " is not a colour string";
        }

        try
        {
            color = Color.FromHex(hex);
            return null;
        }
        catch (FormatException)
        {
            return "\"" + name + "\" \"" + hex + "\" is not a colour of the form #RRGGBBAA";
        }
    }

    private static void WarnIfOutOfOrder(List<BlockStyleEntry> entries, string source)
    {
        for (var k = 0; k < entries.Count; k++)
        {
            if (entries[k].PowerNumber != k + 1)
            {
                Log.Warning(ContentJson.Tag + source + ": position " + k + " holds power " + entries[k].PowerNumber
                    + ", but the board looks up power " + (k + 1) + " there; blocks from there on may show the wrong colours");
                return;
            }
        }
    }
}
