using System.Text.Json;
using Platform.Device;
using Quillmoor;

namespace Fernhollow;

/// <summary>Reading authored JSON content: a broken file or a field of the wrong kind is logged, never thrown.</summary>
internal static class ContentJson
{
    /// <summary>The file's top-level object, or null (logged) when it is missing or not a JSON object.</summary>
    public static JsonElement? ReadObject(string folder, string name, string tag)
    {
        if (!ContentFolder.TryReadText(folder, name, tag, out var text))
        {
            return null;
        }

        try
        {
            if (JsonValues.Parse(text) is { ValueKind: JsonValueKind.Object } root)
            {
                return root;
            }

            Log.Error($"{tag}'{name}' does not hold a JSON object");
        }
        catch (JsonException e)
        {
            Log.Error($"{tag}'{name}' is not valid JSON: {JsonValues.Problem(e)}");
        }

        return null;
    }

    /// <summary>The objects of the array field, each with its index (null for an entry that is not an object); a missing array is logged and gives none.</summary>
    public static IEnumerable<(int Index, JsonElement? Entry)> Entries(JsonElement root, string field, string name, string tag)
    {
        if (JsonValues.Member(root, field) is not { ValueKind: JsonValueKind.Array } array)
        {
            Log.Error($"{tag}'{name}' has no \"{field}\" list");
            yield break;
        }

        var i = 0;
        foreach (var entry in array.EnumerateArray())
        {
            yield return (i++, entry.ValueKind == JsonValueKind.Object ? entry : null);
        }
    }

    public static string? String(JsonElement o, string field) => JsonValues.String(JsonValues.Member(o, field));

    /// <summary>The field's value, <paramref name="fallback"/> when it is absent; null when it is not a boolean.</summary>
    public static bool? Bool(JsonElement o, string field, bool fallback) => JsonValues.Member(o, field) switch
    {
        null => fallback,
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => null,
    };

    /// <summary>The field's value, <paramref name="fallback"/> when it is absent; null when it is not a finite number.</summary>
    public static float? Number(JsonElement o, string field, float fallback) => JsonValues.Member(o, field) switch
    {
        null => fallback,
        { ValueKind: JsonValueKind.Number } t when t.TryGetDouble(out var d) && float.IsFinite((float)d) => (float)d,
        _ => null,
    };

    /// <summary>The field's enumeration member by name, <paramref name="fallback"/> when it is absent (none for a required field); null when it names none.</summary>
    public static TEnum? Enum<TEnum>(JsonElement o, string field, TEnum? fallback)
        where TEnum : struct, System.Enum => JsonValues.Member(o, field) switch
        {
            null => fallback,
            var t when JsonValues.String(t) is { } name && System.Enum.TryParse<TEnum>(name, false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(name, out _) => v,
            _ => null,
        };
}
