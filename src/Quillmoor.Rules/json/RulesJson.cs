using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// The JSON reading and writing the rules' files share: the leniency they were always read with
/// (comments, trailing commas), whole numbers told from decimals by how they are written, and
/// values quoted in messages as compact JSON.
/// </summary>
internal static class RulesJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        // the files are read by eye: no escapes beyond what JSON itself needs
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>A number written without a fraction or an exponent, however large.</summary>
    public static bool IsWholeNumber(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        var raw = value.GetRawText();
        return raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
    }

    /// <summary>The value as a whole number that fits an int; false for anything else.</summary>
    public static bool TryGetInt(JsonElement value, out int result)
    {
        if (IsWholeNumber(value) && value.TryGetInt32(out result))
        {
            return true;
        }

        result = 0;
        return false;
    }

    /// <summary>The kind of a value as the messages name it: Object, Array, Integer, Float, String, Boolean or Null.</summary>
    public static string KindName(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "Object",
        JsonValueKind.Array => "Array",
        JsonValueKind.Number => IsWholeNumber(value) ? "Integer" : "Float",
        JsonValueKind.String => "String",
        JsonValueKind.True or JsonValueKind.False => "Boolean",
        _ => "Null",
    };

    /// <summary>The value as it was written, compact, for messages.</summary>
    public static string Describe(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && !IsWholeNumber(value) && value.TryGetDouble(out var number))
        {
            return FormatDouble(number);
        }

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            value.WriteTo(writer);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The shortest text that reads back to the same double, always with a decimal point or an exponent ("8.0", "1E+30").</summary>
    public static string FormatDouble(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return double.IsFinite(value) && text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }
}
