using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// The JSON layout of profile texts: indented by two spaces, one array element per line,
/// "\n" line ends on every system, dates in UTC with the Z designator.
/// </summary>
internal static class ProfileJson
{
    internal static JsonSerializer CreateSerializer() => JsonSerializer.Create(new JsonSerializerSettings
    {
        Formatting = Formatting.Indented,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        Culture = CultureInfo.InvariantCulture,
        FloatFormatHandling = FloatFormatHandling.DefaultValue,
        ContractResolver = ProfileContractResolver.Instance,
    });

    /// <summary>A value (a record or an object tree) as profile text.</summary>
    internal static string Write(object value)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        // NaN and the infinities have no JSON form: written as the default, never as a symbol
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, FloatFormatHandling = FloatFormatHandling.DefaultValue })
        {
            if (value is JToken tree)
            {
                // a tree is written token by token, as the serializer would, with its settings
                writer.DateTimeZoneHandling = DateTimeZoneHandling.Utc;
                writer.Culture = CultureInfo.InvariantCulture;
                tree.WriteTo(writer);
            }
            else
            {
                CreateSerializer().Serialize(writer, value);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Parses one JSON object. Date strings stay strings, so a tree written back keeps them as
    /// they were. Throws <see cref="JsonReaderException"/> for anything else.
    /// </summary>
    internal static JObject Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var tree = JObject.Load(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException($"text after the object at line {reader.LineNumber}, position {reader.LinePosition}");
            }
        }

        return tree;
    }
}
