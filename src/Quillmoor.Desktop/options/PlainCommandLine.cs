using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>
/// Reads the usual command line without the parser: every word an option of the table, each
/// given once, followed by a value its option takes when it takes one. It gives what the parser
/// would give for such a line, or null for any other line, which the parser then reads and
/// reports (help, a mistake, another spelling such as "--seed=5").
/// </summary>
internal static class PlainCommandLine
{
    public static Dictionary<string, string>? Read(IReadOnlyList<string> args, IReadOnlyList<HostOption> table)
    {
        var switches = OptionParser.OptionNames(table);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            if (Find(table, args[i]) is not { } option || values.ContainsKey(option.Name))
            {
                return null;
            }

            if (option.Kind == OptionKind.Flag)
            {
                values[option.Name] = "true";
                continue;
            }

            if (++i == args.Count || Value(option, args[i], switches) is not { } value)
            {
                return null;
            }

            values[option.Name] = value;
        }

        return values;
    }

    private static HostOption? Find(IReadOnlyList<HostOption> table, string word)
    {
        for (var i = 0; i < table.Count; i++)
        {
            if (string.Equals(table[i].Switch, word, StringComparison.Ordinal))
            {
                return table[i];
            }
        }

        return null;
    }

    /// <summary>The value as the parser hands it on, or null when the parser should look at it.</summary>
    private static string? Value(HostOption option, string word, IReadOnlySet<string> switches)
    {
        var number = option.Kind == OptionKind.Integer;
        if (number && !IsWholeNumber(word))
        {
            return null;
        }

        // a leading dash may be an option, a bundle of short ones or the end of the options to the parser
        if ((!number && word.StartsWith('-')) || option.WhyNot(word, switches) is not null)
        {
            return null;
        }

        // the parser writes a number back in its plain form ("007" is 7)
        return !number ? word
            : int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n.ToString(CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>Digits, after a minus sign or not.</summary>
    private static bool IsWholeNumber(string word)
    {
        var digits = word.StartsWith('-') ? word.AsSpan(1) : word.AsSpan();
        return !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
