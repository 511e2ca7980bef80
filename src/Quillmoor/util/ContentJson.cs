using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Device;

namespace Fernhollow;

/// <summary>Reading authored JSON content: a broken file or a field of the wrong kind is logged, never thrown.</summary>
internal static class ContentJson
{
    /// <summary>The file's top-level object, or null (logged) when it is missing or not a JSON object.</summary>
    public static JObject? ReadObject(string folder, string name, string tag)
    {
        if (!ContentFolder.TryReadText(folder, name, tag, out var text))
        {
            return null;
        }

        try
        {
            if (JToken.Parse(text) is JObject root)
            {
                return root;
            }

            Log.Error($"{tag}'{name}' does not hold a JSON object");
        }
        catch (JsonReaderException e)
        {
            Log.Error($"{tag}'{name}' is not valid JSON: {e.Message}");
        }

        return null;
    }

    /// <summary>The objects of the array field, each with its index; a missing array is logged and gives none.</summary>
    public static IEnumerable<(int Index, JObject? Entry)> Entries(JObject root, string field, string name, string tag)
    {
        if (root[field] is not JArray array)
        {
            Log.Error($"{tag}'{name}' has no \"{field}\" list");
            yield break;
        }

        for (var i = 0; i < array.Count; i++)
        {
            yield return (i, array[i] as JObject);
        }
    }

    public static string? String(JObject o, string field) => o[field] is { Type: JTokenType.String } t ? (string?)t : null;

    /// <summary>The field's value, <paramref name="fallback"/> when it is absent; null when it is not a boolean.</summary>
    public static bool? Bool(JObject o, string field, bool fallback) => o[field] switch
    {
        null => fallback,
        { Type: JTokenType.Boolean } t => (bool)t,
        _ => null,
    };

    /// <summary>The field's value, <paramref name="fallback"/> when it is absent; null when it is not a finite number.</summary>
    public static float? Number(JObject o, string field, float fallback) => o[field] switch
    {
        null => fallback,
        { Type: JTokenType.Float or JTokenType.Integer } t when float.IsFinite((float)t) => (float)t,
        _ => null,
    };

    /// <summary>The field's enumeration member by name, <paramref name="fallback"/> when it is absent (none for a required field); null when it names none.</summary>
    public static TEnum? Enum<TEnum>(JObject o, string field, TEnum? fallback)
        where TEnum : struct, System.Enum => o[field] switch
        {
            null => fallback,
            { Type: JTokenType.String } t when System.Enum.TryParse<TEnum>((string?)t, false, out var v) && System.Enum.IsDefined(v) && !int.TryParse((string?)t, out _) => v,
            _ => null,
        };
}
