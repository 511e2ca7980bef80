using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>
/// Reads the command line against a table of options. Parsing uses a plain help flag; the
/// help machinery, whose setup costs more than the parse itself, is built only to show the usage.
/// </summary>
internal static class OptionParser
{
    private const string Description = "Quillmoor, a drop-and-merge puzzle game.";
    private static readonly string[] HelpNames = ["--help", "-h", "-?"];

    public static ParsedCommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<HostOption> table)
    {
        var command = new Command(CommandName(), Description);
        var help = new Option<bool>(HelpNames[0], HelpNames[1..]);
        command.Options.Add(help);
        var symbols = new Option[table.Count];
        for (var i = 0; i < table.Count; i++)
        {
            symbols[i] = Symbol(table[i]);
            command.Options.Add(symbols[i]);
        }

        // a leading '@' must stay a plain argument, not a file to read more arguments from
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var usage = () => UsageOf(table);
        if (result.GetValue(help))
        {
            return new ParsedCommandLine(new Dictionary<string, string>(), true, null, usage);
        }

        if (result.Errors.Count > 0)
        {
            return new ParsedCommandLine(new Dictionary<string, string>(), false, result.Errors[0].Message, usage);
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

    /// <summary>The program's name as it was started, for the usage line.</summary>
    private static string CommandName()
    {
        var name = Path.GetFileName(Environment.ProcessPath) ?? string.Empty;
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^4];
        }

        return name.Length == 0 || name == "dotnet" ? "Quillmoor.Desktop" : name;
    }

    private static Option Symbol(HostOption definition)
    {
        Option option = definition.Kind switch
        {
            OptionKind.Integer => new Option<int>(definition.Switch),
            OptionKind.Flag => new Option<bool>(definition.Switch),
            _ => new Option<string>(definition.Switch),
        };
        option.Description = definition.Description;
        if (definition.Kind != OptionKind.Flag)
        {
            option.HelpName = definition.ValueName;
        }

        if (definition.Check is { } check)
        {
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && check(r.Tokens[^1].Value) is { } why)
                {
                    r.AddError($"{definition.Switch}: {why}");
                }
            });
        }

        return option;
    }

    private static string UsageOf(IReadOnlyList<HostOption> table)
    {
        var command = new Command(CommandName(), Description) { new HelpOption(HelpNames[0], HelpNames[1..]) };
        foreach (var definition in table)
        {
            command.Options.Add(Symbol(definition));
        }

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }
}
