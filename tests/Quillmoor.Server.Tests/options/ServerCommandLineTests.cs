/*
 * Checks how command line arguments and environment variables become server settings, or a
 * one-line error. Parse takes the arguments and a function that looks up a variable by name, so
 * tests supply their own environment and the machine's real variables play no part. Its result is
 * read through Settings and Error: a mistake leaves Settings null and sets Error. Paths lie in a
 * temporary folder that Dispose removes after each test.
 */
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Tests.Options;

public sealed class ServerCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so files from one case
    /// are not there in the next.
    /// </summary>
    private readonly TempFolder temp = new();

    /// <summary>
    /// Each row holds a label, the arguments, and a piece of text the error must contain. The rows
    /// are static and cannot know the temporary folder, so {file} and {missing} stand for paths
    /// that the test fills in.
    /// </summary>
    public static TheoryData<string, string[], string> Mistakes => new()
    {
        { "an unknown option", ["--port", "80"], "--port" },
        { "an option without its value", ["--data-dir"], "--data-dir" },
        { "a data folder that is a file", ["--data-dir", "{file}"], "is a file" },
        { "an address that is not http", ["--urls", "ftp://127.0.0.1:21"], "is not an address" },
        { "an address with a path", ["--urls", "http://127.0.0.1:5080/api"], "is not an address" },
        { "an https address without a certificate", ["--urls", "https://127.0.0.1:5443"], "needs a certificate" },
        { "a certificate without an https address", ["--https-cert", "{file}"], "no https address" },
        { "a certificate file that is missing", ["--urls", "https://127.0.0.1:5443", "--https-cert", "{missing}"], "does not exist" },
        { "a certificate file that is not one", ["--urls", "https://127.0.0.1:5443", "--https-cert", "{file}"], "cannot be read as a PFX" },
        { "a Redis endpoint without a port", ["--redis", "127.0.0.1"], "is not HOST:PORT" },
        { "a Redis port out of range", ["--redis", "127.0.0.1:70000"], "is not HOST:PORT" },
        { "an empty connection string", ["--postgres", " "], "needs a connection string" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_that_names_what_is_wrong(string why, string[] args, string expected)
    {
        // The label only makes the case readable in the test results; the discard marks it as
        // used.
        _ = why;
        var file = temp.Combine("plain.txt");
        File.WriteAllText(file, "not a folder and not a certificate");
        var resolved = args.Select(a => a.Replace("{file}", file).Replace("{missing}", temp.Combine("missing.pfx"))).ToList();
        // Rows about other options get a usable data folder, so that the error reported is the one
        // under test. Rows that give --data-dir themselves stay as they are, including the one
        // that leaves out its value.
        if (!resolved.Contains("--data-dir"))
        {
            resolved.AddRange(["--data-dir", temp.Combine("data")]);
        }

        var command = ServerCommandLine.Parse(resolved, _ => null);

        Assert.Null(command.Settings);
        Assert.NotNull(command.Error);
        Assert.Contains(expected, command.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', command.Error);
    }

    [Fact]
    public void A_missing_data_folder_is_made_and_the_defaults_hold()
    {
        // Neither "new" nor "server" exists yet, so parsing must create the parent folder as well.
        var folder = temp.Combine("new/server");

        var command = ServerCommandLine.Parse(["--data-dir", folder], _ => null);

        Assert.Null(command.Error);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(Path.GetFullPath(folder), command.Settings!.DataDir);
        Assert.Equal(["http://127.0.0.1:5080"], command.Settings.Urls);
        Assert.Null(command.Settings.Postgres);
        Assert.Null(command.Settings.Redis);
    }

    [Fact]
    public void The_environment_fills_in_what_the_command_line_leaves_out_and_the_command_line_wins()
    {
        var environment = new Dictionary<string, string>
        {
            ["QUILLMOOR_SERVER_DATA_DIR"] = temp.Combine("from-env"),
            ["QUILLMOOR_SERVER_URLS"] = "http://127.0.0.1:6000",
            ["QUILLMOOR_SERVER_POSTGRES"] = "Host=127.0.0.1;Username=q;Password=secret",
            ["QUILLMOOR_SERVER_REDIS"] = "127.0.0.1:6379",
        };

        // GetValueOrDefault answers null for a name that is not in the dictionary, the same as the
        // lookups in the other tests give for an unset variable.
        var command = ServerCommandLine.Parse(["--urls", "http://127.0.0.1:7000"], environment.GetValueOrDefault);

        var settings = command.Settings!;
        Assert.Equal(Path.GetFullPath(temp.Combine("from-env")), settings.DataDir);
        // Both sources give an address; port 7000 from the command line wins over 6000. The other
        // three settings have no switch here and come from the environment.
        Assert.Equal(["http://127.0.0.1:7000"], settings.Urls);
        Assert.Equal("Host=127.0.0.1;Username=q;Password=secret", settings.Postgres);
        Assert.Equal("127.0.0.1:6379", settings.Redis);
        // The connection string is kept whole in Postgres, but its password must not appear when
        // the settings are printed.
        Assert.DoesNotContain("secret", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_environment_value_is_reported_by_its_variable()
    {
        // The data folder is valid, so the Redis value is the only mistake. It came from the
        // environment, so the message must start with the variable's name.
        var command = ServerCommandLine.Parse(["--data-dir", temp.Path], name => name == "QUILLMOOR_SERVER_REDIS" ? "nowhere" : null);

        Assert.StartsWith("QUILLMOOR_SERVER_REDIS:", command.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_usage_lists_every_option_and_its_variable()
    {
        var usage = ServerCommandLine.Usage();

        // Loops over the option list itself, so an option added there must also appear in the
        // usage text.
        foreach (var option in ServerOptions.All)
        {
            Assert.Contains(option.Switch, usage, StringComparison.Ordinal);
            Assert.Contains(option.Variable, usage, StringComparison.Ordinal);
        }

        Assert.Contains(ServerOptions.HttpsCertPasswordVariable, usage, StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();
}
