using System.Globalization;
using System.Text.RegularExpressions;

namespace Platform.UI;

/// <summary>Splits text at &lt;size=N&gt; tags; nested tags take the innermost size.</summary>
internal static partial class RichTextParser
{
    [GeneratedRegex(@"<size=(?<n>[0-9]+(\.[0-9]+)?)>|</size>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    public static TextRun[] Parse(string text, float baseSize)
    {
        var result = new List<TextRun>();
        var sizes = new Stack<float>();
        sizes.Push(baseSize);
        var at = 0;
        foreach (Match m in Tag().Matches(text))
        {
            if (m.Index > at)
            {
                result.Add(new TextRun(text[at..m.Index], sizes.Peek()));
            }

            if (m.Value == "</size>")
            {
                if (sizes.Count > 1)
                {
                    sizes.Pop();
                }
            }
            else
            {
                sizes.Push(float.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture));
            }

            at = m.Index + m.Length;
        }

        if (at < text.Length)
        {
            result.Add(new TextRun(text[at..], sizes.Peek()));
        }

        return [.. result];
    }
}
