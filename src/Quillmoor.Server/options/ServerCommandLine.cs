using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Quillmoor.Server.Options;

/// <summary>
/// What the command line and the environment asked for: run with these settings, show the
/// help, or a mistake told in one line. The options and the server's variables become
/// configuration (<see cref="Given"/>), which the framework binds and checks.
/// </summary>
internal sealed class ServerCommandLine
{
    private const string CommandName = "Quillmoor.Server";
    private const string Description = "The Quillmoor game server: accounts, leaderboards, profiles and sign-in over HTTP.";
    private static readonly string[] HelpNames = ["--help", "-h", "-?"];

    private ServerCommandLine(GivenSettings? given, ServerSettings? settings, bool helpRequested, string? error)
    {
        Given = given;
        Settings = settings;
        HelpRequested = helpRequested;
        Error = error;
    }

    /// <summary>The configuration the command line and the environment make, for the server to bind.</summary>
    public GivenSettings? Given { get; }

    /// <summary>The checked settings, or null for help or a mistake.</summary>
    public ServerSettings? Settings { get; }

    public bool HelpRequested { get; }

    public string? Error { get; }

    /// <summary>
    /// Reads <paramref name="args"/>; an option left out falls back to its environment variable,
    /// and every other variable of the server's prefix is configuration under its own key.
    /// </summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var command = new Command(CommandName, Description);
        var help = new Option<bool>(HelpNames[0], HelpNames[1..]);
        command.Options.Add(help);
        var symbols = ServerOptions.All.Select(Symbol).ToArray();
        foreach (var symbol in symbols)
        {
            command.Options.Add(symbol);
        }

        // a leading '@' must stay a plain argument, not a file to read more arguments from
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.GetValue(help))
        {
            return new ServerCommandLine(null, null, true, null);
        }

        if (result.Errors.Count > 0)
        {
            return new ServerCommandLine(null, null, false, result.Errors[0].Message);
        }

        // the environment first, so that the command line, later, wins; an option's own variable
        // wins over the same key spelt out (QUILLMOOR_SERVER_Server__DataDir)
        var given = environment
            .Where(v => v.Key.Length > ServerOptions.VariablePrefix.Length && v.Key.StartsWith(ServerOptions.VariablePrefix, StringComparison.Ordinal) && !string.IsNullOrEmpty(v.Value))
            .OrderBy(v => IsOptionVariable(v.Key))
            .ThenBy(v => v.Key, StringComparer.Ordinal)
            .Select(v => new GivenSetting(KeyOfVariable(v.Key), v.Value!, v.Key))
            .ToList();
        for (var i = 0; i < symbols.Length; i++)
        {
            if (result.GetResult(symbols[i]) is { Implicit: false })
            {
                var definition = ServerOptions.All[i];
                given.Add(new GivenSetting(definition.Key, result.GetValue(symbols[i]) ?? string.Empty, definition.Switch));
            }
        }

        var source = new GivenSettings(given);
        var settings = SettingsCheck.Run(source, out var mistake);
        return new ServerCommandLine(source, settings, false, mistake);
    }

    /// <summary>The process's environment variables, for <see cref="Parse"/>.</summary>
    public static IReadOnlyDictionary<string, string?> ProcessEnvironment() =>
        Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => e.Value as string, StringComparer.Ordinal);

    public static string Usage()
    {
        var command = new Command(CommandName, Description) { new HelpOption(HelpNames[0], HelpNames[1..]) };
        foreach (var definition in ServerOptions.All)
        {
            command.Options.Add(Symbol(definition));
        }

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        text.WriteLine("Every option can also be set by its environment variable; the command line wins:");
        foreach (var definition in ServerOptions.All)
        {
            text.WriteLine($"  {definition.Variable,-37} {definition.Switch}");
        }

        text.WriteLine($"  {ServerOptions.HttpsCertPasswordVariable,-37} the password of the --https-cert file");
        text.WriteLine($"Every other {ServerOptions.VariablePrefix} variable sets the configuration key after the prefix, such as");
        text.WriteLine($"  {ServerOptions.VariablePrefix}RateLimits__SignInPerMinute (default 30) and {ServerOptions.VariablePrefix}RateLimits__SubmitsPerMinute (default 60).");
        text.WriteLine($"  {ServerOptions.VariablePrefix}Connections__MaxPerAddress (default 64) and the other listener limits of docs/server-api.md.");
        text.WriteLine($"The makers' commands, on the store these options name: {CommandName} config show|set|publish|rollback|history, {CommandName} messages send|list (--help for each).");
        return text.ToString();
    }

    private static bool IsOptionVariable(string variable) =>
        variable == ServerOptions.HttpsCertPasswordVariable || ServerOptions.All.Any(o => o.Variable == variable);

    /// <summary>QUILLMOOR_SERVER_DATA_DIR is Server:DataDir; QUILLMOOR_SERVER_RateLimits__SignInPerMinute is RateLimits:SignInPerMinute.</summary>
    private static string KeyOfVariable(string variable)
    {
        if (variable == ServerOptions.HttpsCertPasswordVariable)
        {
            return ServerOptions.HttpsCertPasswordKey;
        }

        return ServerOptions.All.FirstOrDefault(o => o.Variable == variable)?.Key
            ?? variable[ServerOptions.VariablePrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal);
    }

    private static Option<string> Symbol(ServerOption definition) => new(definition.Switch)
    {
        Description = definition.Description,
        HelpName = definition.ValueName,
    };
}
