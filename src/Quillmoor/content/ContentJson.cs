using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Device;

namespace Quillmoor;

/// <summary>The JSON reading shared by the content readers; every problem is logged with the file's name.</summary>
internal static class ContentJson
{
    public const string Tag = "[GameContent] ";

    /// <summary>The top-level object of the text, or null (logged) when the text is not JSON or not an object.</summary>
    public static JObject? ParseObject(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        JToken root;
        try
        {
            root = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error(Tag + source + " is not valid JSON: " + e.Message);
            return null;
        }

        if (root is not JObject obj)
        {
            Log.Error(Tag + source + " must hold a JSON object at the top, not " + root.Type);
            return null;
        }

        return obj;
    }

    /// <summary>True when the token is a whole number that fits an int.</summary>
    public static bool TryGetInt(JToken? token, out int value)
    {
        if (token is JValue { Value: long v } && v is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)v;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>The token as it was written, for messages.</summary>
    public static string Describe(JToken? token) => token is null ? "nothing" : token.ToString(Formatting.None);
}
