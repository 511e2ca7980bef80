using System.Text.Json;
using Platform.Device;

namespace Quillmoor;

/// <summary>The content readers' top-level object: every problem is logged with the file's name.</summary>
internal static class ContentObject
{
    /// <summary>The top-level object of the text, or null (logged) when the text is not JSON or not an object.</summary>
    public static JsonElement? Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonElement root;
        try
        {
            root = JsonValues.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error(ContentJson.Tag + source + " is not valid JSON: " + JsonValues.Problem(e));
            return null;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error(ContentJson.Tag + source + " must hold a JSON object at the top, not " + JsonValues.Kind(root));
            return null;
        }

        return root;
    }
}
