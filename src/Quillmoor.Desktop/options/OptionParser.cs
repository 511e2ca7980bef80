using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quillmoor.Desktop.Options;

/// <summary>
/// Reads the command line against a table of options. Parsing uses a plain help flag; the
/// help machinery, whose setup costs more than the parse itself, is built only to show the usage.
/// </summary>
internal static class OptionParser
{
    private const string Description = "Quillmoor, a drop-and-merge puzzle game.";
    private static readonly string[] HelpNames = ["--help", "-h", "-?"];

    /// <summary>
    /// A returning player starts the game with no arguments at all, and a script with a few
    /// well-formed options: neither needs the parser, whose setup costs more than a frame before
    /// the window can open. Whatever else the command line holds (help, a mistake, a spelling
    /// the plain reading does not take) goes to the parser, which reads and reports it.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<HostOption> table) =>
        args.Count == 0
            ? NoArguments(table)
            : PlainCommandLine.Read(args, table) is { } options
                ? new ParsedCommandLine(options, false, null, () => UsageOf(table))
                : Read(args, table);

    /// <summary>What an empty command line asks for: every option at its default, which is to be absent.</summary>
    internal static ParsedCommandLine NoArguments(IReadOnlyList<HostOption> table) =>
        new(new Dictionary<string, string>(StringComparer.Ordinal), false, null, () => UsageOf(table));

    /// <summary>Reads the command line with the parser; kept out of <see cref="Parse"/> so that a plain command line loads none of it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static ParsedCommandLine Read(IReadOnlyList<string> args, IReadOnlyList<HostOption> table)
    {
        var command = new Command(CommandName(), Description);
        var help = new Option<bool>(HelpNames[0], HelpNames[1..]);
        command.Options.Add(help);
        var switches = OptionNames(table);
        var symbols = new Option[table.Count];
        for (var i = 0; i < table.Count; i++)
        {
            symbols[i] = Symbol(table[i], switches);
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
            return new ParsedCommandLine(new Dictionary<string, string>(), false, FirstMistake(result.Errors), usage);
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
                Option<bool> f => result.GetValue(f) ? "true" : "false",
                Option<string> n when table[i].Kind == OptionKind.Integer => HostOption.ParseInteger(result.GetValue(n)!)!.Value.ToString(CultureInfo.InvariantCulture),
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

    internal static HashSet<string> OptionNames(IReadOnlyList<HostOption> table) =>
        [.. table.Select(o => o.Switch).Concat(HelpNames)];

    /// <summary>
    /// The mistake to report: an option's own complaint before the parser's, since an option
    /// that lost its value to the next option also leaves that option's value unmatched.
    /// </summary>
    private static string FirstMistake(IReadOnlyList<ParseError> errors) =>
        (errors.FirstOrDefault(e => e.Message.StartsWith("--", StringComparison.Ordinal)) ?? errors[0]).Message;

    private static Option Symbol(HostOption definition, IReadOnlySet<string> switches)
    {
        // a number is read as text and checked here, so a mistake in it is told like any other
        // option's, not in the parser's words
        Option option = definition.Kind == OptionKind.Flag ? new Option<bool>(definition.Switch) : new Option<string>(definition.Switch);
        option.Description = definition.Description;
        if (definition.Kind != OptionKind.Flag)
        {
            option.HelpName = definition.ValueName;
        }

        if (definition.Kind != OptionKind.Flag)
        {
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && definition.WhyNot(r.Tokens[^1].Value, switches) is { } why)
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
        var switches = OptionNames(table);
        foreach (var definition in table)
        {
            command.Options.Add(Symbol(definition, switches));
        }

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }
}
