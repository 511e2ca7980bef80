/*
 * Tests how ServerCommandLine.Parse turns arguments and a dictionary of environment variables into
 * settings or a single line of error, without starting a server. The two tables of mistakes drive
 * theories that expect no settings and a message that points at the fault; the remaining tests
 * cover precedence, defaults and the usage text. Where a setting matters further on, the result is
 * followed into the framework's configuration or through Program.BackendOptionsOf. Variables are
 * passed in as a dictionary, so no test has to change the environment of the process. Folders and
 * files come from one TempFolder per test instance.
 */
using Microsoft.Extensions.Configuration;
using Quillmoor.Server.Limits;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Tests.Options;

public sealed class ServerCommandLineTests : IDisposable
{
    /// <summary>
    /// For the cases about the command line alone, where no variable may fill in a setting.
    /// </summary>
    private static readonly Dictionary<string, string?> NoVariables = [];
    private readonly TempFolder temp = new();

    /// <summary>
    /// Each row is a description, the arguments and a fragment of the expected message. {file} and
    /// {missing} stand for paths that are known only once the test has its temp folder.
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

    /// <summary>
    /// These rows look for a fragment anywhere in the message. The stricter theory further down
    /// also fixes how the line begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeIsOneLineThatNamesWhatIsWrong(string why, string[] args, string expected)
    {
        _ = why;
        var file = temp.Combine("plain.txt");
        // One plain text file serves three rows: as a data folder that is a file, as a certificate
        // that cannot be read, and as a certificate given without an https address.
        File.WriteAllText(file, "not a folder and not a certificate");
        var resolved = args.Select(a => a.Replace("{file}", file).Replace("{missing}", temp.Combine("missing.pfx"))).ToList();
        // A data folder is added so that its absence is not the mistake reported. The row that
        // ends in a bare `--data-dir` already contains the switch and is left alone, or it would
        // no longer lack its value.
        if (!resolved.Contains("--data-dir"))
        {
            resolved.AddRange(["--data-dir", temp.Combine("data")]);
        }

        var command = ServerCommandLine.Parse(resolved, NoVariables);

        Assert.Null(command.Settings);
        Assert.NotNull(command.Error);
        Assert.Contains(expected, command.Error, StringComparison.Ordinal);
        // The message is printed as one line, so text taken over from an exception must not bring
        // line breaks with it.
        Assert.DoesNotContain('\n', command.Error);
    }

    /// <summary>Settings the framework binds that fail their check: the line starts with the name they were given by.</summary>
    public static TheoryData<string, string[], string?, string?, string, string> BadSettings => new()
    {
        { "a sign-in limit of 0", [], "QUILLMOOR_SERVER_RateLimits__SignInPerMinute", "0", "QUILLMOOR_SERVER_RateLimits__SignInPerMinute", "must be at least 1 request a minute, not 0" },
        { "a negative submit limit", [], "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute", "-5", "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute", "must be at least 1 request a minute, not -5" },
        { "a limit that is not a number", [], "QUILLMOOR_SERVER_RateLimits__SignInPerMinute", "many", "QUILLMOOR_SERVER_RateLimits__SignInPerMinute", "'many' is not a whole number" },
        { "a limit too large for a number", [], "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute", "99999999999", "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute", "is not a whole number" },
        { "no connection per address", [], "QUILLMOOR_SERVER_Connections__MaxPerAddress", "0", "QUILLMOOR_SERVER_Connections__MaxPerAddress", "must be 1 to 1000000 connections, not 0" },
        { "a header time-out that is not a number", [], "QUILLMOOR_SERVER_Connections__HeadersTimeoutSeconds", "soon", "QUILLMOOR_SERVER_Connections__HeadersTimeoutSeconds", "'soon' is not a whole number of seconds" },
        { "a minimum body rate of 0", [], "QUILLMOOR_SERVER_Connections__MinBodyBytesPerSecond", "0", "QUILLMOOR_SERVER_Connections__MinBodyBytesPerSecond", "must be 1 to 100000000 bytes a second, not 0" },
        { "a trusted proxy that is no address", ["--trusted-proxies", "10.0.0.1,nginx"], null, null, "--trusted-proxies", "'nginx' is neither an address" },
        { "a trusted network out of range", [], "QUILLMOOR_SERVER_TRUSTED_PROXIES", "10.0.0.0/40", "QUILLMOOR_SERVER_TRUSTED_PROXIES", "'10.0.0.0/40' is neither an address" },
        { "a port out of range", ["--urls", "http://127.0.0.1:70000"], null, null, "--urls", "'http://127.0.0.1:70000' is not an address" },
        { "a port that is not a number", ["--urls", "http://127.0.0.1:http"], null, null, "--urls", "is not an address" },
        { "a bad port from the environment", [], "QUILLMOOR_SERVER_URLS", "http://127.0.0.1:-1", "QUILLMOOR_SERVER_URLS", "is not an address" },
        { "an address of no listener", ["--urls", ";"], null, null, "--urls", "needs at least one address" },
        { "a connection string that is not pairs", ["--postgres", "Host=127.0.0.1;Password"], null, null, "--postgres", "is not KEY=VALUE pairs" },
        { "a connection string run together", ["--postgres", "Host 127.0.0.1 Password=Sx-31d9"], null, null, "--postgres", "pair 1 has a keyword" },
        { "a connection string keyword Npgsql does not know", ["--postgres", "Host=127.0.0.1;Pasword=Sx-31d9"], null, null, "--postgres", "pair 2 has a keyword that Npgsql does not know" },
        { "a password with an unquoted ';'", ["--postgres", "Host=127.0.0.1;Password=Sx;Sx-31d9=1"], null, null, "--postgres", "pair 3 has a keyword" },
        { "a connection string value of the wrong kind", ["--postgres", "Host=127.0.0.1;Port=many;Password=Sx-31d9"], null, null, "--postgres", "the value of 'port' is not one it takes" },
        { "a connection string without a host", [], "QUILLMOOR_SERVER_POSTGRES", "Username=q;Password=Sx-31d9", "QUILLMOOR_SERVER_POSTGRES", "names no Host" },
        { "a Redis port of 0", ["--redis", "127.0.0.1:0"], null, null, "--redis", "is not HOST:PORT" },
        { "a Redis endpoint through its configuration key", [], "QUILLMOOR_SERVER_Server__Redis", "nowhere", "QUILLMOOR_SERVER_Server__Redis", "is not HOST:PORT" },
        { "no games a day", ["--tickets-per-day", "0"], null, null, "--tickets-per-day", "must be 1 to 100000 games a day, not 0" },
        { "a ticket lifetime that is not a number", [], "QUILLMOOR_SERVER_TICKET_LIFETIME_DAYS", "two weeks", "QUILLMOOR_SERVER_TICKET_LIFETIME_DAYS", "'two weeks' is not a whole number" },
        { "a ticket lifetime over a year", ["--ticket-lifetime-days", "400"], null, null, "--ticket-lifetime-days", "must be 1 to 365 days, not 400" },
        { "an open-games cap of 0", [], "QUILLMOOR_SERVER_OPEN_GAMES", "0", "QUILLMOOR_SERVER_OPEN_GAMES", "must be 1 to 10000000 open games, not 0" },
        { "an open-games cap through its configuration key", [], "QUILLMOOR_SERVER_Server__OpenGamesCap", "-1", "QUILLMOOR_SERVER_Server__OpenGamesCap", "not -1" },
        { "negative starting diamonds", ["--max-starting-diamonds", "-1"], null, null, "--max-starting-diamonds", "must be 0 to 1000000 diamonds, not -1" },
        { "starting diamonds over what the rules allow", ["--max-starting-diamonds", "1000001"], null, null, "--max-starting-diamonds", "not 1000001" },
        { "starting diamonds too large for a number", [], "QUILLMOOR_SERVER_MAX_STARTING_DIAMONDS", "99999999999", "QUILLMOOR_SERVER_MAX_STARTING_DIAMONDS", "is not a whole number" },
    };

    /// <summary>
    /// A row gives its bad value either by arguments, with variable and value null, or by one
    /// environment variable with no arguments. The name after them is what the message must start
    /// with: the switch in the first case, the variable in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void ABadSettingIsOneLineThatStartsWithItsNameAndGivesNoSettings(string why, string[] args, string? variable, string? value, string name, string expected)
    {
        _ = why;
        var environment = new Dictionary<string, string?>();
        if (variable is not null)
        {
            environment[variable] = value;
        }

        // The data folder is valid in all rows, which leaves the row's own value as the only
        // mistake.
        var command = ServerCommandLine.Parse([.. args, "--data-dir", temp.Combine("data")], environment);

        Assert.Null(command.Settings);
        var error = Assert.IsType<string>(command.Error);
        // The name is the one the operator used. A bad port in QUILLMOOR_SERVER_URLS is reported
        // under that variable and not under `--urls`, so it can be found where it was set.
        Assert.StartsWith(name + ": ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        // Sx-31d9 is the password in the connection strings. In "Password=Sx;Sx-31d9=1" the
        // unquoted semicolon makes part of it a keyword, so the message may give only the pair's
        // number, 3, and not the keyword's text.
        Assert.DoesNotContain("Sx-31d9", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers variables that have no switch in these tests, and the rank between two variables for
    /// the same setting.
    /// </summary>
    [Fact]
    public void TheRateLimitsAndTheCertificatePasswordComeFromTheEnvironmentAndAnOptionsOwnVariableWins()
    {
        // Two entries are traps. The OTHER_ one would set a limit of 0, which is refused, if the
        // prefix were not checked. "nowhere" is no HOST:PORT, so it must give way to the valid
        // QUILLMOOR_SERVER_REDIS without being reported.
        var environment = new Dictionary<string, string?>
        {
            ["QUILLMOOR_SERVER_RateLimits__SignInPerMinute"] = "7",
            ["QUILLMOOR_SERVER_HTTPS_CERT_PASSWORD"] = "Cp-1",
            ["OTHER_RateLimits__SignInPerMinute"] = "0",
            ["QUILLMOOR_SERVER_Server__Redis"] = "nowhere",
            ["QUILLMOOR_SERVER_REDIS"] = "127.0.0.1:6379",
        };

        var command = ServerCommandLine.Parse(["--data-dir", temp.Path], environment);

        Assert.Null(command.Error);
        Assert.Equal("Cp-1", command.Settings!.HttpsCertPassword);
        Assert.Equal("127.0.0.1:6379", command.Settings.Redis);
        // Given is a configuration source. Building a configuration from it alone shows that the 7
        // comes from there, with the double underscore of the variable turned into a section and a
        // key.
        var configuration = new ConfigurationBuilder().Add(command.Given!).Build();
        Assert.Equal(7, configuration.GetSection("RateLimits").Get<RateLimitSettings>()!.SignInPerMinute);
        // Settings can end up in a log through ToString, so the certificate password must not be
        // part of it.
        Assert.DoesNotContain("Cp-1", command.Settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingDataFolderIsMadeAndTheDefaultsHold()
    {
        // Two levels are missing, "new" and "server" below it, so the parent has to be made as
        // well.
        var folder = temp.Combine("new/server");

        var command = ServerCommandLine.Parse(["--data-dir", folder], NoVariables);

        Assert.Null(command.Error);
        Assert.True(Directory.Exists(folder));
        // The stored path is the full one, so it does not depend on the working directory later
        // on.
        Assert.Equal(Path.GetFullPath(folder), command.Settings!.DataDir);
        Assert.Equal(["http://127.0.0.1:5080"], command.Settings.Addresses());
        // Postgres and Redis are both optional and stay null when not given; null is what tells
        // the server that neither was asked for.
        Assert.Null(command.Settings.Postgres);
        Assert.Null(command.Settings.Redis);
    }

    /// <summary>
    /// Only the address is given in both places: 7000 on the command line has to beat 6000 from the
    /// environment. The other three settings come from variables alone.
    /// </summary>
    [Fact]
    public void TheEnvironmentFillsInWhatTheCommandLineLeavesOutAndTheCommandLineWins()
    {
        var environment = new Dictionary<string, string?>
        {
            ["QUILLMOOR_SERVER_DATA_DIR"] = temp.Combine("from-env"),
            ["QUILLMOOR_SERVER_URLS"] = "http://127.0.0.1:6000",
            ["QUILLMOOR_SERVER_POSTGRES"] = "Host=127.0.0.1;Username=q;Password=secret",
            ["QUILLMOOR_SERVER_REDIS"] = "127.0.0.1:6379",
        };

        var command = ServerCommandLine.Parse(["--urls", "http://127.0.0.1:7000"], environment);

        var settings = command.Settings!;
        Assert.Equal(Path.GetFullPath(temp.Combine("from-env")), settings.DataDir);
        Assert.Equal(["http://127.0.0.1:7000"], settings.Addresses());
        Assert.Equal("Host=127.0.0.1;Username=q;Password=secret", settings.Postgres);
        Assert.Equal("127.0.0.1:6379", settings.Redis);
        // The connection string is kept whole in Postgres, password included, but the printed form
        // of the settings must leave the password out.
        Assert.DoesNotContain("secret", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Traces four limits through both steps, parsing and BackendOptionsOf, as a value can be lost
    /// in either.
    /// </summary>
    [Fact]
    public void TheGameSettingsComeFromTheCommandLineOrTheEnvironmentAndReachTheBackend()
    {
        var environment = new Dictionary<string, string?>
        {
            ["QUILLMOOR_SERVER_TICKETS_PER_DAY"] = "7",
            ["QUILLMOOR_SERVER_TICKET_LIFETIME_DAYS"] = "3",
            ["QUILLMOOR_SERVER_OPEN_GAMES"] = "99",
        };

        // The open-games cap is given twice, and 1234 must win over 99. The 0 for starting
        // diamonds is the lowest value allowed and has to arrive as 0, not be taken for a setting
        // that was left out.
        var given = ServerCommandLine.Parse(["--data-dir", temp.Path, "--open-games", "1234", "--max-starting-diamonds", "0"], environment);
        var defaults = ServerCommandLine.Parse(["--data-dir", temp.Path], NoVariables);

        var backend = Program.BackendOptionsOf(given.Settings!);
        // The lifetime is given as a whole number of days and reaches the backend as a TimeSpan,
        // so 3 becomes three days.
        Assert.Equal((7, TimeSpan.FromDays(3), 1234, 0), (backend.DailyGameLimit, backend.GameTicketLifetime, backend.OpenGamesCap, backend.MaxStartingDiamonds));
        var standard = new Backend.BackendOptions();
        var fromDefaults = Program.BackendOptionsOf(defaults.Settings!);
        // The defaults are compared with those of a new BackendOptions and not with numbers
        // written here. Changing a default on one side alone therefore fails this test.
        Assert.Equal((standard.DailyGameLimit, standard.GameTicketLifetime, standard.OpenGamesCap, standard.MaxStartingDiamonds), (fromDefaults.DailyGameLimit, fromDefaults.GameTicketLifetime, fromDefaults.OpenGamesCap, fromDefaults.MaxStartingDiamonds));
    }

    [Fact]
    public void ABadEnvironmentValueIsReportedByItsVariable()
    {
        // The same value after `--redis` would be reported under the switch; here the line has to
        // begin with the variable.
        var command = ServerCommandLine.Parse(["--data-dir", temp.Path], new Dictionary<string, string?> { ["QUILLMOOR_SERVER_REDIS"] = "nowhere" });

        Assert.StartsWith("QUILLMOOR_SERVER_REDIS:", command.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheUsageListsEveryOptionAndItsVariable()
    {
        var usage = ServerCommandLine.Usage();

        // Walks the list of options itself, so an option added to it is checked here without a
        // change to the test.
        foreach (var option in ServerOptions.All)
        {
            Assert.Contains(option.Switch, usage, StringComparison.Ordinal);
            Assert.Contains(option.Variable, usage, StringComparison.Ordinal);
        }

        // The certificate password's variable is looked for by name, apart from the options in the
        // list.
        Assert.Contains(ServerOptions.HttpsCertPasswordVariable, usage, StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();
}
