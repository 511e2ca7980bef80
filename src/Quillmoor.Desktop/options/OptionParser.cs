using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>Reads the command line against a table of options.</summary>
internal static class OptionParser
{
    private const string Description = "Quillmoor, a drop-and-merge puzzle game.";

    public static ParsedCommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<HostOption> table)
    {
        var (root, symbols) = Build(table);
        // a leading '@' must stay a plain argument, not a file to read more arguments from
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var usage = () => UsageOf(root);
        if (result.Errors.Count > 0)
        {
            return new ParsedCommandLine(new Dictionary<string, string>(), false, result.Errors[0].Message, usage);
        }

        if (result.Action is HelpAction)
        {
            return new ParsedCommandLine(new Dictionary<string, string>(), true, null, usage);
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < table.Count; i++)
        {
            var given = result.GetResult(symbols[i]);
            if (given is null || given.Implicit)
            {
                continue;
            }

            values[table[i].Name] = symbols[i] switch
            {
                Option<int> n => result.GetValue(n).ToString(CultureInfo.InvariantCulture),
                Option<bool> f => result.GetValue(f) ? "true" : "false",
                Option<string> s => result.GetValue(s) ?? string.Empty,
                _ => throw new InvalidOperationException($"option {table[i].Switch} has no value kind"),
            };
        }

        return new ParsedCommandLine(values, false, null, usage);
    }

    private static (RootCommand Root, Option[] Symbols) Build(IReadOnlyList<HostOption> table)
    {
        var root = new RootCommand(Description);
        root.Directives.Clear();
        for (var i = root.Options.Count - 1; i >= 0; i--)
        {
            if (root.Options[i] is VersionOption)
            {
                root.Options.RemoveAt(i);
            }
        }

        var symbols = new Option[table.Count];
        for (var i = 0; i < table.Count; i++)
        {
            symbols[i] = Symbol(table[i]);
            root.Options.Add(symbols[i]);
        }

        return (root, symbols);
    }

    private static Option Symbol(HostOption spec)
    {
        Option option = spec.Kind switch
        {
            OptionKind.Integer => new Option<int>(spec.Switch),
            OptionKind.Flag => new Option<bool>(spec.Switch),
            _ => new Option<string>(spec.Switch),
        };
        option.Description = spec.Description;
        if (spec.Kind != OptionKind.Flag)
        {
            option.HelpName = spec.ValueName;
        }

        if (spec.Check is { } check)
        {
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && check(r.Tokens[^1].Value) is { } why)
                {
                    r.AddError($"{spec.Switch}: {why}");
                }
            });
        }

        return option;
    }

    private static string UsageOf(RootCommand root)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }
}
