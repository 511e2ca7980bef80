/*
 * Turns arguments and environment variables into one of three outcomes: settings to run with, a
 * request for help, or an error message. Parse builds a command from ServerOptions.All, collects a
 * value and its source for each option that was set, and hands them to SettingsReader. Usage
 * builds a second command from the same list, so the help text and the parser know the same
 * options.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Quillmoor.Server.Options;

/// <summary>
/// What the command line and the environment asked for: run with these settings, show the
/// help, or a mistake told in one line.
/// </summary>
internal sealed class ServerCommandLine
{
    private const string CommandName = "Quillmoor.Server";
    private const string Description = "The Quillmoor game server: accounts, leaderboards, profiles and sign-in over HTTP.";
    private static readonly string[] HelpNames = ["--help", "-h", "-?"];

    /// <summary>
    /// Private, so instances come from Parse, which sets only the help flag for help and only the
    /// error for a parse mistake.
    /// </summary>
    private ServerCommandLine(ServerSettings? settings, bool helpRequested, string? error)
    {
        Settings = settings;
        HelpRequested = helpRequested;
        Error = error;
    }

    public ServerSettings? Settings { get; }

    public bool HelpRequested { get; }

    public string? Error { get; }

    /// <summary>Reads <paramref name="args"/>; an option left out falls back to its environment variable.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var command = new Command(CommandName, Description);
        var help = new Option<bool>(HelpNames[0], HelpNames[1..]);
        command.Options.Add(help);
        // Kept in the order of ServerOptions.All, because the loop below pairs symbols and
        // definitions by index.
        var symbols = ServerOptions.All.Select(Symbol).ToArray();
        foreach (var symbol in symbols)
        {
            command.Options.Add(symbol);
        }

        // a leading '@' must stay a plain argument, not a file to read more arguments from
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is checked before the errors, so '--help' beside a mistyped option still shows the
        // help.
        if (result.GetValue(help))
        {
            return new ServerCommandLine(null, true, null);
        }

        if (result.Errors.Count > 0)
        {
            return new ServerCommandLine(null, false, result.Errors[0].Message);
        }

        var given = new Dictionary<ServerOption, (string Value, string Source)>();
        for (var i = 0; i < symbols.Length; i++)
        {
            var definition = ServerOptions.All[i];
            // Implicit is false only when the option was really typed. A typed value wins even
            // when empty, while an empty environment variable counts as not set. The source is
            // kept with the value, naming the switch or variable it came from.
            if (result.GetResult(symbols[i]) is { Implicit: false })
            {
                given[definition] = (result.GetValue(symbols[i]) ?? string.Empty, definition.Switch);
            }
            else if (environment(definition.Variable) is { Length: > 0 } fromEnvironment)
            {
                given[definition] = (fromEnvironment, definition.Variable);
            }
        }

        // The certificate password is passed on its own, straight from the environment, and not
        // through the option values gathered above.
        var settings = SettingsReader.Read(given, environment(ServerOptions.HttpsCertPasswordVariable), out var mistake);
        return new ServerCommandLine(settings, false, mistake);
    }

    public static string Usage()
    {
        // HelpOption prints the help when invoked, unlike the plain flag in Parse, which only
        // reports that help was asked for.
        var command = new Command(CommandName, Description) { new HelpOption(HelpNames[0], HelpNames[1..]) };
        foreach (var definition in ServerOptions.All)
        {
            command.Options.Add(Symbol(definition));
        }

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // Output and errors both go to the writer, so the text is returned to the caller instead
        // of reaching the console.
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        text.WriteLine("Every option can also be set by its environment variable; the command line wins:");
        foreach (var definition in ServerOptions.All)
        {
            // Names are left-aligned and padded to 37 characters so the switches line up; a longer
            // name isn't cut but pushes its switch right.
            text.WriteLine($"  {definition.Variable,-37} {definition.Switch}");
        }

        text.WriteLine($"  {ServerOptions.HttpsCertPasswordVariable,-37} the password of the --https-cert file");
        return text.ToString();
    }

    private static Option<string> Symbol(ServerOption definition) => new(definition.Switch)
    {
        Description = definition.Description,
        HelpName = definition.ValueName,
    };
}
