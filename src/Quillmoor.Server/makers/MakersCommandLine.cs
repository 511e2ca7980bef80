/*
 * Parses a command line into one command, opens the store it names, runs the one handler that fits
 * and turns the outcome into an exit code. The option and argument fields are shared state of a
 * kind: the command tree is built from them, and the handlers read the parsed values back through
 * the same objects. Help and mistakes in the syntax are answered before the store is opened.
 * Handlers report a refusal by throwing a BackendException, which RunAsync alone prints and maps
 * to a code.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Quillmoor.Backend;
using Quillmoor.Server.Options;

namespace Quillmoor.Server;

/// <summary>
/// The makers' commands of the server program: the remote configuration's versions and the
/// messages to players, changed on the store that the server's own options name, through the
/// same backend code the server and the console use. A running server picks the changes up.
/// </summary>
internal sealed class MakersCommandLine
{
    private const string Tool = "Quillmoor.Server";

    private readonly TextWriter output;
    private readonly TextWriter error;

    private readonly Option<string> dataDir = new(ServerOptions.DataDir.Switch) { Description = ServerOptions.DataDir.Description, HelpName = ServerOptions.DataDir.ValueName };
    private readonly Option<string> postgres = new(ServerOptions.Postgres.Switch) { Description = ServerOptions.Postgres.Description, HelpName = ServerOptions.Postgres.ValueName };
    private readonly Option<string> by = new("--by") { Description = "Who makes the change, as the history records it (default: the user's login name).", HelpName = "NAME" };

    /// <summary>
    /// Nullable with an arity of zero or one, so that a version left out reads as null, meaning the
    /// latest, and stays apart from 0, which ShowAsync takes to mean that nothing is published.
    /// </summary>
    private readonly Argument<long?> showVersion = new("VERSION") { Description = "The version to show (default: the latest).", Arity = ArgumentArity.ZeroOrOne };
    private readonly Option<bool> showPublished = new("--published") { Description = "Show the published version." };
    private readonly Argument<string[]> setValues = new("VALUES") { Description = "KEY=VALUE for every player, GROUP:KEY=VALUE for a test group's own.", Arity = ArgumentArity.ZeroOrMore };
    private readonly Option<string[]> unset = new("--unset") { Description = "Remove a key (GROUP:KEY for a group's own).", HelpName = "KEY", AllowMultipleArgumentsPerToken = false };
    private readonly Option<string> experiment = new("--experiment") { Description = "Run an experiment of this name over the test groups of --group; 'none' ends it.", HelpName = "NAME" };
    private readonly Option<string[]> groups = new("--group") { Description = "A test group and its share of the players by weight.", HelpName = "NAME=WEIGHT" };
    private readonly Option<string> file = new("--file") { Description = "Start from this document (JSON) instead of the latest version.", HelpName = "FILE" };
    private readonly Argument<long?> publishVersion = new("VERSION") { Description = "The version to publish (default: the latest).", Arity = ArgumentArity.ZeroOrOne };
    private readonly Option<long?> rollbackTo = new("--to") { Description = "Publish this version instead of the one published before.", HelpName = "VERSION" };
    /// <summary>
    /// The default comes from the factory, so the handlers of history and list can pass the value
    /// on without a check for a missing option.
    /// </summary>
    private readonly Option<int> count = new("--count") { Description = "How many to list (default 50).", DefaultValueFactory = _ => 50, HelpName = "N" };

    private readonly Option<string> title = new("--title") { Description = "The message's title.", Required = true };
    private readonly Option<string> text = new("--text") { Description = "The message's text.", Required = true };
    private readonly Option<string> link = new("--link") { Description = "A link shown with the message (opened only on a click).", HelpName = "URL" };
    private readonly Option<string> to = new("--to") { Description = "all (default), player:ID or group:NAME.", HelpName = "TARGET" };
    /// <summary>
    /// Nullable, so that a missing time can be told from a given one; SendAsync then fills in the
    /// default when the command runs.
    /// </summary>
    private readonly Option<DateTimeOffset?> starts = new("--starts") { Description = "When it starts to be shown (default: now).", HelpName = "TIME" };
    private readonly Option<DateTimeOffset?> ends = new("--ends") { Description = "When it stops (default: 7 days after the start).", HelpName = "TIME" };

    private MakersCommandLine(TextWriter output, TextWriter error)
    {
        this.output = output;
        this.error = error;
    }

    /// <summary>Whether the arguments are one of these commands rather than a server to run.</summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "config" or "messages";

    /// <summary>Runs a command; 0 done, 1 the store could not be used, 2 a mistake in the command or a change refused.</summary>
    public static Task<int> RunAsync(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, TextWriter output, TextWriter error) =>
        new MakersCommandLine(output, error).RunAsync(args, environment);

    /// <summary>
    /// Each return before the store is opened leaves nothing to dispose; from there on the backend
    /// is disposed on every way out, whatever the handler did.
    /// </summary>
    private async Task<int> RunAsync(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var config = new Command("config", "The remote configuration's versions.")
        {
            new Command("show", "Show a version's document.") { showVersion, showPublished },
            new Command("set", "Make a new version from the latest one with these changes.") { setValues, unset, experiment, groups, file, by },
            new Command("publish", "Publish a version.") { publishVersion, by },
            new Command("rollback", "Publish again the version published before the current one.") { rollbackTo, by },
            new Command("history", "Every change, newest first.") { count },
        };
        var messages = new Command("messages", "Messages to players.")
        {
            new Command("send", "Send a message to players.") { title, text, link, to, starts, ends, by },
            new Command("list", "The messages not ended, and those ended in the last 30 days, with how many players were shown each.") { count },
        };
        var root = new RootCommand("The makers' commands of the Quillmoor game server.") { config, messages };
        // The same two option objects are added to each command of both groups, so StoreOptions
        // can read them without knowing which command was given. A command added to the tree gets
        // them here too.
        foreach (var command in root.Subcommands.SelectMany(c => c.Subcommands))
        {
            command.Options.Add(dataDir);
            command.Options.Add(postgres);
        }

        // Without a response file replacer, an argument that begins with @ stays plain text, such
        // as a message's title, and is not replaced by the contents of a file of that name.
        var result = root.Parse([.. args], new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return 0;
        }

        // The innermost command that the parser matched. If it still has subcommands, the user
        // stopped too early: config alone ends at the group, and no arguments at all end at the
        // root.
        var leaf = result.CommandResult.Command;
        if (result.Errors.Count > 0 || leaf.Subcommands.Count > 0)
        {
            // one line that says what is wrong, then the usage of the command it is about
            var unrecognized = result.Errors.FirstOrDefault(e => e.Message.StartsWith("Unrecognized", StringComparison.Ordinal));
            // An unrecognized word is named before anything else, since it is the most direct hint
            // at a typing mistake. Errors[0] is reached only when the command has no subcommands,
            // and then the condition above guarantees at least one error.
            var mistake = unrecognized?.Message
                ?? (leaf.Subcommands.Count > 0 ? "say which command: " + string.Join(", ", leaf.Subcommands.Select(c => c.Name)) : result.Errors[0].Message);
            await error.WriteLineAsync($"{Tool}: {mistake}").ConfigureAwait(false);
            var path = new List<string>();
            // Walks from the matched command up to the root, putting each name in front, so config
            // set gives the path config, set. Parsing that path again with --help prints the usage
            // of just that command; for the root the path is empty and the general usage appears.
            for (var at = result.CommandResult; at is not null && at.Command != root; at = at.Parent as System.CommandLine.Parsing.CommandResult)
            {
                path.Insert(0, at.Command.Name);
            }

            root.Parse([.. path, "--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return 2;
        }

        var options = StoreOptions(result, environment);
        GameBackend backend;
        try
        {
            // Opening has its own try, so that a store that cannot be opened answers 1 with its
            // own message, while errors of the command itself are sorted further down.
            backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is BackendException or System.Data.Common.DbException or TimeoutException)
        {
            await error.WriteLineAsync($"{Tool}: cannot open the store: {e.Message}").ConfigureAwait(false);
            return 1;
        }

        await using (backend.ConfigureAwait(false))
        {
            try
            {
                // The group's name is matched along with the command's, and both must be spelled
                // as in the tree above. The last arm takes whatever is left, which is messages
                // list, so a new command needs its own arm or it would run the listing.
                var run = ((leaf.Parents.First() as Command)?.Name, leaf.Name) switch
                {
                    ("config", "show") => ShowAsync(backend, result),
                    ("config", "set") => SetAsync(backend, result),
                    ("config", "publish") => PublishAsync(backend, result),
                    ("config", "rollback") => RollbackAsync(backend, result),
                    ("config", "history") => HistoryAsync(backend, result),
                    ("messages", "send") => SendAsync(backend, result),
                    _ => ListAsync(backend, result),
                };
                await run.ConfigureAwait(false);
                return 0;
            }
            catch (BackendException e)
            {
                await error.WriteLineAsync($"{Tool}: {e.Message}").ConfigureAwait(false);
                // Only an unavailable store counts as 1, which a script may retry; other refusals,
                // including those made by Refusal, answer 2 because the same command would be
                // refused again.
                return e.Code == BackendErrorCode.ServiceUnavailable ? 1 : 2;
            }
            catch (IOException e)
            {
                // Reached for instance when the document named by --file does not exist, which is
                // a mistake in the command and not a failing store.
                await error.WriteLineAsync($"{Tool}: {e.Message}").ConfigureAwait(false);
                return 2;
            }
        }
    }

    private BackendOptions StoreOptions(ParseResult result, IReadOnlyDictionary<string, string?> environment)
    {
        // The switch wins over the environment variable, and an empty string counts as not given
        // in both places. With neither, the data directory falls back to the server's default and
        // the Postgres connection string stays null.
        string? Given(Option<string> option, ServerOption definition) =>
            result.GetValue(option) is { Length: > 0 } value ? value : environment.GetValueOrDefault(definition.Variable) is { Length: > 0 } variable ? variable : null;

        return new BackendOptions
        {
            DataDirectory = Given(dataDir, ServerOptions.DataDir) ?? new ServerSettings().DataDir,
            PostgresConnectionString = Given(postgres, ServerOptions.Postgres),
        };
    }

    /// <summary>
    /// An empty --by is treated like a missing one, so the history gets the login name and not a
    /// blank.
    /// </summary>
    private string Actor(ParseResult result) => result.GetValue(by) is { Length: > 0 } name ? name : Environment.UserName;

    private async Task ShowAsync(GameBackend backend, ParseResult result)
    {
        // Read even when another version is asked for, since the heading below says whether the
        // version shown is the published one.
        var published = await backend.Config.PublishedVersionAsync().ConfigureAwait(false);
        // --published takes precedence over a VERSION given beside it. Null asks the backend for
        // the latest version.
        long? asked = result.GetValue(showPublished) ? published : result.GetValue(showVersion);
        if (asked == 0)
        {
            await output.WriteLineAsync("No version is published.").ConfigureAwait(false);
            return;
        }

        var (version, document) = await backend.Config.GetVersionAsync(asked).ConfigureAwait(false);
        if (version is null)
        {
            await output.WriteLineAsync("There is no configuration version yet: make one with config set.").ConfigureAwait(false);
            return;
        }

        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"version {version.Version}{(version.Version == published ? ", published" : ", not published")}, made by {version.CreatedBy} at {Time(version.CreatedAt)}")).ConfigureAwait(false);
        await output.WriteLineAsync(document.ToJson()).ConfigureAwait(false);
    }

    /// <summary>
    /// Changes are applied in a fixed order to a document held in memory: experiment, values, then
    /// removals. The store is written once, at the end, so a refusal on the way leaves no half-made
    /// version behind.
    /// </summary>
    private async Task SetAsync(GameBackend backend, ParseResult result)
    {
        var document = result.GetValue(file) is { } path
            ? ConfigDocument.Parse(await File.ReadAllTextAsync(path).ConfigureAwait(false))
            : (await backend.Config.GetVersionAsync(null).ConfigureAwait(false)).Document;
        if (result.GetValue(experiment) is { } name)
        {
            // ToList runs Weight on each group right here, so a malformed --group is refused even
            // when the experiment is none and the weights go unused.
            var weights = (result.GetValue(groups) ?? []).Select(Weight).ToList();
            document = name == "none" ? document.WithExperiment(null, []) : document.WithExperiment(name, weights);
        }
        else if (result.GetValue(groups) is { Length: > 0 })
        {
            throw Refusal("experiment", "--group goes with --experiment NAME");
        }

        foreach (var change in result.GetValue(setValues) ?? [])
        {
            // The first equals sign divides name from value, so beta:speed=3=4 is cut at index 10
            // into beta:speed and 3=4. An index of 0 means an empty name and is refused like a
            // missing sign.
            var equals = change.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                throw Refusal(change, $"'{change}' is not KEY=VALUE or GROUP:KEY=VALUE");
            }

            var (group, key) = Split(change[..equals]);
            var value = ConfigDocument.ValueFromText(key, change[(equals + 1)..], group is null ? "values." + key : $"{group}:{key}");
            document = group is null ? document.WithValue(key, value) : document.WithGroupValue(group, key, value);
        }

        // Removals come after the values, so a key named in both is removed. A null value is what
        // tells the document to drop the key.
        foreach (var removed in result.GetValue(unset) ?? [])
        {
            var (group, key) = Split(removed);
            document = group is null ? document.WithValue(key, null) : document.WithGroupValue(group, key, null);
        }

        // Creating a version does not publish it; players are only affected by a separate publish,
        // which the printed line spells out with the new number.
        var made = await backend.Config.CreateVersionAsync(document, Actor(result)).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"version {made.Version} made, not published: config publish {made.Version}")).ConfigureAwait(false);
    }

    private async Task PublishAsync(GameBackend backend, ParseResult result)
    {
        // The version may be null here, so the number printed is the one the backend answers with,
        // not the one that was typed.
        var version = await backend.Config.PublishAsync(result.GetValue(publishVersion), Actor(result)).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"version {version} published")).ConfigureAwait(false);
    }

    private async Task RollbackAsync(GameBackend backend, ParseResult result)
    {
        var version = await backend.Config.RollbackAsync(Actor(result), result.GetValue(rollbackTo)).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"rolled back: version {version} published")).ConfigureAwait(false);
    }

    private async Task HistoryAsync(GameBackend backend, ParseResult result)
    {
        foreach (var change in await backend.Config.HistoryAsync(result.GetValue(count)).ConfigureAwait(false))
        {
            // The earlier version is shown only where the change recorded one; otherwise the line
            // ends after the version number.
            var before = change.Previous is { } previous ? string.Create(CultureInfo.InvariantCulture, $" (before: {previous})") : string.Empty;
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{Time(change.At)}  {change.Actor}  {change.Action} version {change.Version}{before}")).ConfigureAwait(false);
        }
    }

    private async Task SendAsync(GameBackend backend, ParseResult result)
    {
        // The slices skip the prefix, 7 characters for player: and 6 for group:, so player:42 is
        // sent to the player 42. The match is case-sensitive, and a bare name without a prefix is
        // refused, not guessed at.
        var (target, value) = result.GetValue(to) switch
        {
            null or "all" => (MessageTarget.All, (string?)null),
            { } t when t.StartsWith("player:", StringComparison.Ordinal) => (MessageTarget.Player, t[7..]),
            { } t when t.StartsWith("group:", StringComparison.Ordinal) => (MessageTarget.Group, t[6..]),
            _ => throw Refusal("to", "--to is all, player:ID or group:NAME"),
        };
        var start = result.GetValue(starts) ?? DateTimeOffset.UtcNow;
        // Counted from the start and not from now, so a message that starts in three days without
        // --ends stops ten days from now.
        var end = result.GetValue(ends) ?? start.AddDays(7);
        var sent = await backend.Messages.SendAsync(new MessageDraft(result.GetValue(title)!, result.GetValue(text)!, result.GetValue(link), target, value, start, end), Actor(result)).ConfigureAwait(false);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"message {sent.Id} sent, shown from {Time(sent.StartsAt)} to {Time(sent.EndsAt)}")).ConfigureAwait(false);
    }

    private async Task ListAsync(GameBackend backend, ParseResult result)
    {
        foreach (var m in await backend.Messages.ListAsync(TimeSpan.FromDays(30), result.GetValue(count)).ConfigureAwait(false))
        {
            var target = m.Target switch
            {
                MessageTarget.Player => "player:" + m.TargetValue,
                MessageTarget.Group => "group:" + m.TargetValue,
                _ => "all",
            };
            // The title is free text, so it is JSON-escaped: a line break or a quote inside it
            // comes out as an escape sequence and each message keeps to one line.
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{m.Id}  {target}  {Time(m.StartsAt)} to {Time(m.EndsAt)}  shown {m.Shown}  by {m.CreatedBy}  \"{JsonEncodedText.Encode(m.Title)}\"")).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Cuts at the first colon: beta:speed gives the group beta and the key speed, while speed
    /// alone gives a null group, which the callers take as a value for every player.
    /// </summary>
    private static (string? Group, string Key) Split(string name)
    {
        var colon = name.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? (null, name) : (name[..colon], name[(colon + 1)..]);
    }

    private static (string Name, int Weight) Weight(string group)
    {
        var equals = group.IndexOf('=', StringComparison.Ordinal);
        // NumberStyles.None admits digits only, so beta=50 gives beta and 50, while beta=-1,
        // beta=+5, beta= and a number too large for an int are refused, as is an empty name.
        return equals > 0 && int.TryParse(group.AsSpan(equals + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var weight)
            ? (group[..equals], weight)
            : throw Refusal("groups", $"--group '{group}' is not NAME=WEIGHT");
    }

    /// <summary>
    /// Uses the backend's own exception type, so mistakes found here and refusals by the backend
    /// pass through the same catch in RunAsync.
    /// </summary>
    private static BackendException Refusal(string field, string message) => new(BackendErrorCode.InvalidParams, message) { Field = field };

    /// <summary>
    /// The offset made from Unix milliseconds is UTC, which makes the literal Z true; 90000 prints
    /// as 1970-01-01 00:01:30Z. Fractions of a second are dropped.
    /// </summary>
    private static string Time(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
