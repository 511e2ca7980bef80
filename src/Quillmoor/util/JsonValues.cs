using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmoor;

/// <summary>What the game's readers of hand-written JSON share: the text read as one value, and a value shown in a message.</summary>
internal static class JsonValues
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // comments and a trailing comma allowed, as the build-time readers of ClientJsonContext allow them
    private static readonly JsonDocumentOptions HandWritten = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The text's one value, read with the document reader alone: the files read on the way to
    /// the game screen have no fixed shape to map, and the serializer's start would only add to
    /// that way. Throws <see cref="JsonException"/> for text that is not JSON.
    /// </summary>
    public static JsonElement Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonDocument.Parse(text, HandWritten);
        return document.RootElement.Clone();
    }

    /// <summary>The kind of the value, for messages.</summary>
    public static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "Boolean",
        var kind => kind.ToString(),
    };

    /// <summary>The member's value, or null when the object has no such member (the last one, when it is there twice).</summary>
    public static JsonElement? Member(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value) ? value : null;

    /// <summary>The text of a JSON text value, or null for any other kind of value.</summary>
    public static string? String(JsonElement? value)
    {
        if (value is not { ValueKind: JsonValueKind.String } text)
        {
            return null;
        }

        try
        {
            return text.GetString();
        }
        catch (InvalidOperationException)
        {
            // an escaped half of a surrogate pair: no text can hold it
            return null;
        }
    }

    /// <summary>True when the value is a whole number that fits an int.</summary>
    public static bool TryGetInt(JsonElement? value, out int number)
    {
        if (value is { ValueKind: JsonValueKind.Number } n && n.TryGetInt32(out number))
        {
            return true;
        }

        number = 0;
        return false;
    }

    /// <summary>The value, as it was written but without its blanks, for messages; "nothing" for a missing one.</summary>
    public static string Describe(JsonElement? value)
    {
        if (value is not { } v)
        {
            return "nothing";
        }

        if (v.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
        {
            return v.GetRawText();
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Compact))
        {
            v.WriteTo(json);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// What is wrong with a text that is not JSON, and where, counting lines and positions from
    /// 1 (the reader's own message counts them from 0, and names its internal path).
    /// </summary>
    public static string Problem(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var what = e.Message;
        var cut = what.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = what.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        what = (cut < 0 ? what : what[..cut]).TrimEnd('.', ' ');
        return e.LineNumber is { } line && e.BytePositionInLine is { } position
            ? string.Create(CultureInfo.InvariantCulture, $"{what} (line {line + 1}, position {position + 1})")
            : what;
    }
}
