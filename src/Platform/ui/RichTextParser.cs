using System.Globalization;

namespace Platform.UI;

/// <summary>
/// Splits text at &lt;size=N&gt; tags (N a decimal number such as 51 or 7.5) and &lt;/size&gt;;
/// nested tags take the innermost size, and anything else that looks like a tag is text. A small
/// scanner rather than a pattern, so that drawing a label never loads the regular-expression engine.
/// </summary>
internal static class RichTextParser
{
    private const string Open = "<size=";
    private const string Close = "</size>";

    public static TextRun[] Parse(string text, float baseSize)
    {
        var result = new List<TextRun>();
        var sizes = new Stack<float>();
        sizes.Push(baseSize);
        var at = 0;
        for (var i = text.IndexOf('<'); i >= 0; i = text.IndexOf('<', i + 1))
        {
            int end;
            float? size = null;
            if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                end = i + Close.Length;
            }
            else if (SizeTagEnd(text, i) is { } tagEnd)
            {
                end = tagEnd;
                size = float.Parse(text.AsSpan(i + Open.Length, end - 1 - i - Open.Length), CultureInfo.InvariantCulture);
            }
            else
            {
                continue;
            }

            if (i > at)
            {
                result.Add(new TextRun(text[at..i], sizes.Peek()));
            }

            if (size is { } pushed)
            {
                sizes.Push(pushed);
            }
            else if (sizes.Count > 1)
            {
                sizes.Pop();
            }

            at = end;
            i = end - 1;
        }

        if (at < text.Length)
        {
            result.Add(new TextRun(text[at..], sizes.Peek()));
        }

        return [.. result];
    }

    /// <summary>Where a size tag starting at <paramref name="start"/> ends (just past its '&gt;'), or null when none starts there.</summary>
    private static int? SizeTagEnd(string text, int start)
    {
        if (string.CompareOrdinal(text, start, Open, 0, Open.Length) != 0)
        {
            return null;
        }

        var i = Digits(text, start + Open.Length);
        if (i == start + Open.Length)
        {
            return null;
        }

        if (i < text.Length && text[i] == '.' && Digits(text, i + 1) is var fraction && fraction > i + 1)
        {
            i = fraction;
        }

        return i < text.Length && text[i] == '>' ? i + 1 : null;
    }

    private static int Digits(string text, int i)
    {
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        return i;
    }
}
