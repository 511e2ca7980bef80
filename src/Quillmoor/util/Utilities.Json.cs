using System.Collections;
using System.Globalization;
using System.Text;

namespace Fernhollow;

public static partial class Utilities
{
    /// <summary>
    /// Compact JSON text of dictionaries with string keys, lists, strings, booleans, numbers and
    /// null. Quotes, backslashes and control characters inside keys and strings are escaped,
    /// so the text always reads back as the same data. With <paramref name="addQuoteEscapes"/>
    /// the whole text is escaped once more (every quote as \" and every backslash as \\), ready
    /// to be put inside a quoted string. Numbers are written the same in every culture.
    /// </summary>
    /// <exception cref="ArgumentException">A dictionary has a key that is not a string.</exception>
    public static string ConvertToJsonString(object? data, bool addQuoteEscapes = false)
    {
        var json = new StringBuilder();
        AppendJson(json, data);
        if (!addQuoteEscapes)
        {
            return json.ToString();
        }

        var escaped = new StringBuilder(json.Length + 16);
        AppendEscaped(escaped, json.ToString());
        return escaped.ToString();
    }

    private static void AppendJson(StringBuilder json, object? data)
    {
        switch (data)
        {
            case null:
                json.Append("null");
                break;
            case string s:
                AppendQuoted(json, s);
                break;
            case bool b:
                json.Append(b ? "true" : "false");
                break;
            case IDictionary dictionary:
                AppendObject(json, dictionary);
                break;
            case IEnumerable list:
                json.Append('[');
                var first = true;
                foreach (var item in list)
                {
                    if (!first)
                    {
                        json.Append(',');
                    }

                    first = false;
                    AppendJson(json, item);
                }

                json.Append(']');
                break;
            case IFormattable formattable:
                json.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.Append(data.ToString());
                break;
        }
    }

    private static void AppendObject(StringBuilder json, IDictionary dictionary)
    {
        json.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (entry.Key is not string key)
            {
                throw new ArgumentException($"a dictionary converted to JSON must have string keys, not {entry.Key.GetType().Name}");
            }

            if (!first)
            {
                json.Append(',');
            }

            first = false;
            AppendQuoted(json, key);
            json.Append(':');
            AppendJson(json, entry.Value);
        }

        json.Append('}');
    }

    private static void AppendQuoted(StringBuilder json, string s)
    {
        json.Append('"');
        AppendEscaped(json, s);
        json.Append('"');
    }

    private static void AppendEscaped(StringBuilder json, string s)
    {
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    json.Append("\\\"");
                    break;
                case '\\':
                    json.Append("\\\\");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case '\b':
                    json.Append("\\b");
                    break;
                case '\f':
                    json.Append("\\f");
                    break;
                case < ' ':
                    json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    json.Append(c);
                    break;
            }
        }
    }
}
