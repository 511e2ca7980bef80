/*
 * Turns the argument list into a ParsedSimCommand holding checked options, a help request or one
 * mistake. Parse asks a fresh Symbols for its command tree, lets System.CommandLine run the
 * validators attached there, then reads the values back through that same Symbols object.
 * Validators check single values; the --daily group is checked afterwards in Parse. Root has to
 * run before BenchCommand or TuneCommand is used, because it creates them. The usage text comes
 * from a second tree, built when the returned delegate is called.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Quillmoor.Play;

namespace Quillmoor.Sim.Options;

/// <summary>
/// Reads the simulator's command line: a run of games by default, or the bench and tune
/// commands. A mistake gives one line naming the option and what is wrong, as the game's own
/// command line does.
/// </summary>
internal static class SimCommandLine
{
    public const string Name = "Quillmoor.Sim";
    private const string Description = "Plays whole Quillmoor games headless with bots, through the game's own rules, on all cores.";
    /// <summary>
    /// Lower case, because input is lower-cased before the lookup, and in the order of BotKind's
    /// numeric values, because BotName uses the enum value as the index. A new bot also needs a
    /// case in ParseBot, which otherwise returns greedy.
    /// </summary>
    private static readonly string[] BotNames = ["random", "greedy", "lookahead"];
    private static readonly string[] HelpNames = ["--help", "-h", "-?"];

    /// <summary>
    /// Goes through parser errors, then help, then the --daily rules, and builds the options only
    /// when none of these has returned.
    /// </summary>
    public static ParsedSimCommand Parse(IReadOnlyList<string> args)
    {
        var o = new Symbols();
        var root = o.Root(withHelpAction: false);
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var command = result.CommandResult.Command;
        var usage = () => Usage(command.Name);
        // Errors win over help: bench --runs 0 --help reports the range of --runs, not the usage.
        if (result.Errors.Count > 0)
        {
            return new ParsedSimCommand(null, false, FirstMistake(result.Errors), usage);
        }

        if (result.GetValue(o.Help))
        {
            return new ParsedSimCommand(null, true, null, usage);
        }

        var daily = result.GetValue(o.Daily);
        var dailySecret = result.GetValue(o.DailySecret);
        var dailySeed = result.GetValue(o.DailySeed);
        DateOnly? day = null;
        if (daily is not null)
        {
            if (!DailyChallenge.TryParse(daily, out var parsed))
            {
                return new ParsedSimCommand(null, false, $"--daily: '{daily}' is not a day written yyyy-MM-dd", usage);
            }

            // True when both seed sources are missing or both are given, since the two null tests
            // then agree; exactly one source passes.
            if ((dailySecret is null) == (dailySeed is null))
            {
                return new ParsedSimCommand(null, false, "--daily: needs the day's seed, from --daily-secret FILE or --daily-seed N (one of them)", usage);
            }

            day = parsed;
        }
        else if (dailySecret is not null || dailySeed is not null)
        {
            return new ParsedSimCommand(null, false, $"{(dailySecret is null ? "--daily-seed" : "--daily-secret")}: goes with --daily DAY", usage);
        }

        // Compared by reference with the commands Root created in this same Symbols; any other
        // command is the root, which plays.
        var mode = command == o.BenchCommand ? SimMode.Bench : command == o.TuneCommand ? SimMode.Tune : SimMode.Play;
        var defaults = new SimOptions();
        // Reading an omitted int or long option would give 0, so defaults are chosen by testing
        // for an explicit result. Thus tune alone gets 400 games and the look-ahead bot, while
        // tune --games 50 gets 50 games.
        var options = new SimOptions
        {
            Mode = mode,
            Games = result.GetResult(o.Games) is { Implicit: false } ? result.GetValue(o.Games) : DefaultGames(mode),
            Bot = result.GetResult(o.Bot) is { Implicit: false } ? ParseBot(result.GetValue(o.Bot)!) : mode == SimMode.Tune ? BotKind.LookAhead : BotKind.Greedy,
            Seed = result.GetResult(o.Seed) is { Implicit: false } ? result.GetValue(o.Seed) : defaults.Seed,
            Threads = result.GetResult(o.Threads) is { Implicit: false } ? result.GetValue(o.Threads) : defaults.Threads,
            Json = result.GetValue(o.Json) ?? defaults.Json,
            Plots = result.GetValue(o.Plots),
            Replays = result.GetValue(o.Replays),
            Runs = result.GetResult(o.Runs) is { Implicit: false } ? result.GetValue(o.Runs) : defaults.Runs,
            Range = result.GetValue(o.Range),
            Write = result.GetValue(o.Write),
            Progress = !result.GetValue(o.NoProgress),
            Daily = day,
            DailySecret = dailySecret,
            DailySeed = dailySeed,
        };
        return new ParsedSimCommand(options, false, null, usage);
    }

    /// <summary>
    /// The help text of --games repeats these numbers, so change both together.
    /// </summary>
    private static int DefaultGames(SimMode mode) => mode switch
    {
        SimMode.Bench => 1000,
        SimMode.Tune => 400,
        _ => 1000,
    };

    /// <summary>
    /// An unknown name gives greedy without an error. On the path through Parse, the --bot
    /// validator has refused such names before this runs.
    /// </summary>
    public static BotKind ParseBot(string name) => name.Trim().ToLowerInvariant() switch
    {
        "random" => BotKind.Random,
        "lookahead" => BotKind.LookAhead,
        _ => BotKind.Greedy,
    };

    public static string BotName(BotKind bot) => BotNames[(int)bot];

    /// <summary>An option's own complaint comes before the parser's, as on the game's command line.</summary>
    private static string FirstMistake(IReadOnlyList<System.CommandLine.Parsing.ParseError> errors) =>
        (errors.FirstOrDefault(e => e.Message.StartsWith("--", StringComparison.Ordinal)) ?? errors[0]).Message;

    /// <summary>
    /// Parses --help against a tree that carries the library's HelpOption and captures what its
    /// action writes. For the root only --help is passed, as the root's own name is not an
    /// argument.
    /// </summary>
    private static string Usage(string commandName)
    {
        var o = new Symbols();
        var root = o.Root(withHelpAction: true);
        string[] args = commandName == o.BenchCommand.Name || commandName == o.TuneCommand.Name ? [commandName, "--help"] : ["--help"];
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        root.Parse(args).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }

    /// <summary>The options and commands, made afresh for each parse (a symbol belongs to one command tree).</summary>
    private sealed class Symbols
    {
        public Option<int> Games { get; } = Whole("--games", "N", "Play N whole games (default 1000; tune 400; bench: N games per thread in each run, default 1000).", 1, int.MaxValue);
        public Option<string> Bot { get; } = new("--bot") { HelpName = "BOT", Description = "The bot that plays: random, greedy (the default) or lookahead (tune's default)." };
        public Option<long> Seed { get; } = new("--seed") { HelpName = "N", Description = "Seed of the run (default 1); game i plays from a seed made of this and i." };
        public Option<int> Threads { get; } = Whole("--threads", "N", $"Play on N threads (default all {Environment.ProcessorCount} cores); the results do not depend on it.", 1, 1024);
        public Option<string> Json { get; } = Text("--json", "FILE", $"Write the summary as JSON to FILE (default {SimOptions.DefaultJson} here).");
        public Option<string> Plots { get; } = Text("--plots", "DIR", "Draw the score and highest-power distributions as PNG pictures into DIR.");
        public Option<string> Replays { get; } = Text("--replays", "DIR", "Save the best and the worst game as replay files into DIR.");
        public Option<int> Runs { get; } = Whole("--runs", "N", "Measured runs at each thread count (default 3).", 1, 100);
        public Option<string> Range { get; } = Text("--range", "FILE", "Play this blocks range file instead of the shipped one.");
        public Option<bool> Write { get; } = new("--write") { Description = "Rewrite the shipped blocks range file from its rule first." };
        public Option<bool> NoProgress { get; } = new("--no-progress") { Description = "Show no progress bar." };
        public Option<string> Daily { get; } = Text("--daily", "DAY", "Play the game of the UTC day DAY (yyyy-MM-dd) once with each bot under the day's rules; the look-ahead bot's score is the day's par.");
        public Option<string> DailySecret { get; } = Text("--daily-secret", "FILE", "With --daily: make the day's seed from the server's secret file, as the server does.");
        /// <summary>
        /// Nullable, so that an omitted seed stays null and a seed of 0 still counts as given.
        /// </summary>
        public Option<ulong?> DailySeed { get; } = new("--daily-seed") { HelpName = "N", Description = "With --daily: the day's seed as the server serves it (GET /v1/daily/DAY) once the day has begun." };
        public Option<bool> Help { get; } = new(HelpNames[0], HelpNames[1..]) { Description = "Show the options." };

        public Command BenchCommand { get; private set; } = null!;

        public Command TuneCommand { get; private set; } = null!;

        /// <summary>
        /// Call it once per Symbols: each call adds the validators to the same options again and
        /// replaces both commands. Without the help action, help is a plain flag that Parse reads;
        /// with it, invoking the parse result prints the usage.
        /// </summary>
        public RootCommand Root(bool withHelpAction)
        {
            var root = new RootCommand(Description);
            // Drops the help and version options that RootCommand adds by itself, so the help
            // names can be registered here without a clash.
            root.Options.Clear();
            if (withHelpAction)
            {
                root.Options.Add(new HelpOption(HelpNames[0], HelpNames[1..]));
            }
            else
            {
                Help.Recursive = true;
                root.Options.Add(Help);
            }

            // Words refused as an option's value. The validators capture this set and run only at
            // parse time, when the loop further down has added the names of the options that take
            // a value.
            var all = new HashSet<string>(StringComparer.Ordinal) { "--help", "-h", "-?", "bench", "tune" };
            Bot.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && !BotNames.Contains(r.Tokens[^1].Value.Trim().ToLowerInvariant()))
                {
                    r.AddError($"--bot: '{r.Tokens[^1].Value}' is not one of: {string.Join(", ", BotNames)}");
                }
            });
            // Blank values and reserved words are left to the general validator below, so the
            // message is about the missing value and not about a missing file.
            Range.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && !string.IsNullOrWhiteSpace(r.Tokens[^1].Value) && !all.Contains(r.Tokens[^1].Value) && !File.Exists(r.Tokens[^1].Value))
                {
                    r.AddError($"--range: the file '{r.Tokens[^1].Value}' does not exist");
                }
            });
            // Recursive makes these valid after bench or tune too; the --daily options below are
            // added without it, so bench --daily DAY is a mistake.
            foreach (var option in new Option[] { Games, Bot, Seed, Threads, Json, Plots, Replays, NoProgress })
            {
                option.Recursive = true;
                root.Options.Add(option);
            }

            root.Options.Add(Daily);
            root.Options.Add(DailySecret);
            root.Options.Add(DailySeed);

            BenchCommand = new Command("bench", "Time runs of games at 1, 2, 4, 8, … threads up to all cores and print games per second with the speed-up.") { Runs };
            TuneCommand = new Command("tune", "Play the range table and the prices through the game's rules and print the calibration figures.") { Range, Write };
            root.Subcommands.Add(BenchCommand);
            root.Subcommands.Add(TuneCommand);

            // each command runs on its own: none needs a further command after it
            foreach (var command in new Command[] { root, BenchCommand, TuneCommand })
            {
                command.SetAction(static _ => 0);
            }

            // Covers the options that take a value. If the token taken for --json is bench, the
            // message is "--json: needs a value before the option bench"; a value of only spaces
            // gets the empty-text message.
            foreach (var option in new Option[] { Games, Bot, Seed, Threads, Json, Plots, Replays, Runs, Range, Daily, DailySecret, DailySeed })
            {
                all.Add(option.Name);
                var name = option.Name;
                option.Validators.Add(r =>
                {
                    if (r.Tokens.Count > 0 && all.Contains(r.Tokens[^1].Value))
                    {
                        r.AddError($"{name}: needs a value before the option {r.Tokens[^1].Value}");
                    }
                    else if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[^1].Value))
                    {
                        r.AddError($"{name}: needs a value, not an empty text");
                    }
                });
            }

            return root;
        }

        private static Option<int> Whole(string name, string value, string description, int min, int max)
        {
            var option = new Option<int>(name) { HelpName = value, Description = description };
            // Text that is not a whole number passes this check, because the parser's own
            // conversion reports it. With limits 1 and 1024, a 0 gives "must be from 1 to 1024";
            // where the maximum is int.MaxValue, only the minimum is named.
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && (n < min || n > max))
                {
                    r.AddError(max == int.MaxValue ? $"{name}: must be at least {min}" : $"{name}: must be from {min} to {max}");
                }
            });
            return option;
        }

        private static Option<string> Text(string name, string value, string description) => new(name) { HelpName = value, Description = description };
    }
}
