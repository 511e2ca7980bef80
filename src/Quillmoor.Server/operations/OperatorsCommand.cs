/*
 * Runs the command that adds or lists the console's operators, straight against the store and
 * without the web server. RunAsync takes its own words off the arguments, gives the rest to the
 * server's option parser, reads a password if one is needed, and only then opens the backend, so a
 * wrong command line or password leaves the store untouched. It returns 0 when done, 2 for wrong
 * input and 1 when the store fails.
 */
using System.Data.Common;
using System.Text;
using Quillmoor.Backend;
using Quillmoor.Server.Options;
using StackExchange.Redis;

namespace Quillmoor.Server.Operations;

/// <summary>
/// `operators add NAME --role viewer|editor|admin` and `operators list`, followed by the server's
/// own store options (`--data-dir`, `--postgres`): the console's operators are made here, never
/// through a page. The password is read from the terminal without echo, or as a line from
/// standard input when that is not a terminal.
/// </summary>
internal static class OperatorsCommand
{
    public const string Name = "operators";

    /// <summary>
    /// The blank last line makes the text end in a line break, so it is printed with Write and not
    /// WriteLine.
    /// </summary>
    public const string Usage = """
        Usage: Quillmoor.Server operators add NAME --role viewer|editor|admin [store options]
               Quillmoor.Server operators list [store options]
        The store options are the server's own (--data-dir DIR, --postgres CONNECTION). The password
        is asked for without echo, or read as one line from standard input.

        """;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error, bool terminal)
    {
        if (args.Count == 0 || args[0] is not ("add" or "list"))
        {
            error.Write(Usage);
            return 2;
        }

        var rest = args.Skip(1).ToList();
        string? name = null;
        OperatorRole? role = null;
        if (args[0] == "add")
        {
            // The name has to come straight after "add"; a leading dash means an option stands in
            // its place.
            if (rest.Count == 0 || rest[0].StartsWith('-'))
            {
                error.WriteLine($"{Program.AppName}: operators add: needs the operator's NAME");
                error.Write(Usage);
                return 2;
            }

            name = rest[0];
            rest.RemoveAt(0);
            var at = rest.IndexOf("--role");
            // Enum.TryParse reads numerals as well as names, so "--role 1" could pass as a member;
            // the int.TryParse test refuses it.
            if (at < 0 || at + 1 >= rest.Count || !Enum.TryParse<OperatorRole>(rest[at + 1], ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed) || int.TryParse(rest[at + 1], out _))
            {
                error.WriteLine($"{Program.AppName}: operators add: --role must be viewer, editor or admin");
                return 2;
            }

            role = parsed;
            // Only store options may be left for the server's parser: "ann --role editor
            // --data-dir d" comes down to "--data-dir d".
            rest.RemoveRange(at, 2);
        }

        var command = ServerCommandLine.Parse(rest, ServerCommandLine.ProcessEnvironment());
        if (command.Settings is not { } settings)
        {
            error.WriteLine($"{Program.AppName}: {command.Error ?? "operators: the store options are wrong"}");
            return 2;
        }

        string? password = null;
        if (name is not null)
        {
            password = ReadPassword(input, output, terminal);
            if (password is null)
            {
                error.WriteLine($"{Program.AppName}: operators add: the two passwords differ, or none was given");
                return 2;
            }
        }

        try
        {
            var options = Program.BackendOptionsOf(settings);
            var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options)).ConfigureAwait(false);
            await using (backend.ConfigureAwait(false))
            {
                // From here a name means "add", and the checks above have then set role and
                // password too, which the ! marks rely on.
                if (name is not null)
                {
                    var account = await backend.Operators.AddAsync(name, role!.Value, password!).ConfigureAwait(false);
                    // No operator is signed in here, so the audit entry names the command line as
                    // the one who acted.
                    await backend.Operators.RecordAsync("(command line)", "operators.add", account.Name, null, account.Role.ToString().ToLowerInvariant()).ConfigureAwait(false);
                    output.WriteLine($"Operator {account.Name} is {account.Role.ToString().ToLowerInvariant()}.");
                }
                else
                {
                    foreach (var account in await backend.Operators.ListAsync().ConfigureAwait(false))
                    {
                        output.WriteLine($"{account.Name}\t{account.Role.ToString().ToLowerInvariant()}\t{DateTimeOffset.FromUnixTimeMilliseconds(account.CreatedAt):yyyy-MM-dd}");
                    }
                }
            }
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.InvalidParams)
        {
            // This case must come before the general one below, which also takes BackendException
            // and would return 1 for what is wrong input.
            error.WriteLine($"{Program.AppName}: operators {args[0]}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is BackendException or DbException or RedisException or TimeoutException)
        {
            error.WriteLine($"{Program.AppName}: cannot open the store: {e.Message}");
            return 1;
        }

        return 0;
    }

    /// <summary>From a terminal: asked twice without echo, and both must agree. Otherwise the first line of the input.</summary>
    private static string? ReadPassword(TextReader input, TextWriter output, bool terminal)
    {
        if (!terminal)
        {
            // An empty line and the end of the input both count as no password.
            return input.ReadLine() is { Length: > 0 } line ? line : null;
        }

        var first = ReadHidden(output, "Password: ");
        var second = ReadHidden(output, "Again: ");
        return first.Length > 0 && first == second ? first : null;
    }

    private static string ReadHidden(TextWriter output, string prompt)
    {
        output.Write(prompt);
        var text = new StringBuilder();
        while (true)
        {
            // Reads the console itself and not the TextReader, so it works only with a real
            // keyboard; ReadKey throws when input is redirected.
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
            {
                output.WriteLine();
                return text.ToString();
            }

            if (key.Key == ConsoleKey.Backspace)
            {
                // Backspace on an empty text stays at length 0, as a negative length would throw.
                text.Length = Math.Max(0, text.Length - 1);
            }
            else if (!char.IsControl(key.KeyChar))
            {
                // Arrow and function keys carry a control character and so add nothing.
                text.Append(key.KeyChar);
            }
        }
    }
}
