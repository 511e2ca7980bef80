using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// One JSON object of plain members (texts, truth values, numbers, nulls), written and read with
/// the framework's writer and document alone: the bytes its serializer writes for the same
/// members (compact, its default escaping), without the serializer's reflection and caches,
/// which a running game would otherwise carry for a handful of small files and log lines.
/// </summary>
public static class FlatJson
{
    /// <summary>The members in their order; any other kind of value is written as its invariant text.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, object?>> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in members)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A value as a number, a truth value or a text keeps its JSON kind; a non-finite number has none and is written as text.</summary>
    public static void WriteValue(Utf8JsonWriter json, object? value)
    {
        ArgumentNullException.ThrowIfNull(json);
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int or long or short or byte:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// The text member <paramref name="name"/> of the object in <paramref name="text"/> (the
    /// last one, when it is there twice), or null when the text is the JSON null, or the member
    /// is missing or null. Throws <see cref="JsonException"/> for text that is not a JSON object
    /// or null, or a member that is not a text.
    /// </summary>
    public static string? ReadText(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the text holds a {root.ValueKind}, not an object");
        }

        string? found = null;
        foreach (var member in root.EnumerateObject())
        {
            if (member.NameEquals(name))
            {
                found = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw new JsonException($"\"{name}\" holds a {member.Value.ValueKind}, not a text"),
                };
            }
        }

        return found;
    }
}
