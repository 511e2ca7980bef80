/*
 * Starts the server as a real process and checks what an operator or a script sees of it: the exit
 * code and the text on the two outputs. Help and a clean stop give 0, a mistake in the settings
 * gives 2, and a store or address that cannot be used gives 1. Most cases use
 * ServerProcess.RunAsync, which waits for the process to end; the certificate test uses
 * StartAsync, because there the server has to come up and then be stopped. Passwords placed in the
 * input are searched for in the output afterwards.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quillmoor.Server.Tests.Process;

public sealed class CommandLineProcessTests : IDisposable
{
    /// <summary>
    /// Passed to the runs that should end by themselves, and to the stop of the server that does
    /// start.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder temp = new();

    [Fact]
    public async Task HelpShowsTheOptionsAndExits0()
    {
        var outcome = await ServerProcess.RunAsync(["--help"], Timeout);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--data-dir", outcome.Output, StringComparison.Ordinal);
        Assert.Contains("QUILLMOOR_SERVER_POSTGRES", outcome.Output, StringComparison.Ordinal);
        Assert.Empty(outcome.Error);
    }

    /// <summary>
    /// One row fails while the arguments are parsed, an unknown switch; the other fails on the
    /// value of a known one. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("--port", "Unrecognized command or argument '--port'")]
    [InlineData("--urls=ftp://127.0.0.1:21", "--urls: 'ftp://127.0.0.1:21' is not an address")]
    public async Task ABadOptionIsOneLineThenTheUsageAndExit2(string option, string expected)
    {
        var outcome = await ServerProcess.RunAsync(["--data-dir", temp.Path, option], Timeout);

        Assert.Equal(2, outcome.ExitCode);
        // The usage follows on the same output, so the message is checked on the first line alone.
        var first = outcome.Error.Split('\n')[0];
        Assert.StartsWith("Quillmoor.Server: ", first, StringComparison.Ordinal);
        Assert.Contains(expected, first, StringComparison.Ordinal);
        Assert.Contains("Usage:", outcome.Error, StringComparison.Ordinal);
        Assert.Empty(outcome.Output);
    }

    /// <summary>
    /// A bad setting by each way in: the command line, the server's variables (checked before
    /// the store opens) and the framework's own environment configuration (checked when the
    /// host starts). Each is told by its name and no server listens.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string> BadSettings => new()
    {
        { "a port out of range", ["--urls", "http://127.0.0.1:70000"], null, null, "--urls: 'http://127.0.0.1:70000' is not an address" },
        { "a connection string Npgsql cannot read", ["--postgres", "Host=127.0.0.1;Pasword=Sx-31d9"], null, null, "--postgres: pair 2 has a keyword that Npgsql does not know" },
        { "a submit limit of 0", [], "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute", "0", "QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute: must be at least 1 request a minute, not 0" },
        { "a sign-in limit below 1 in the framework's configuration", [], "RateLimits__SignInPerMinute", "-1", "RateLimits:SignInPerMinute: must be at least 1 request a minute, not -1" },
        { "a connection limit of 0", [], "QUILLMOOR_SERVER_Connections__MaxConnections", "0", "QUILLMOOR_SERVER_Connections__MaxConnections: must be 1 to 1000000 connections, not 0" },
        { "a keep-alive in the framework's configuration out of range", [], "Connections__KeepAliveSeconds", "0", "Connections:KeepAliveSeconds: must be 1 to 3600 seconds, not 0" },
    };

    /// <summary>
    /// Rows with a variable reach the process through its environment, the others through
    /// arguments, in which case null is passed for the variables.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task ABadSettingIsOneLineThatNamesItAndNoServerStarts(string why, string[] args, string? variable, string? value, string expected)
    {
        _ = why;
        // A free port keeps the run off an address that something else may hold, which would end
        // it with 1 and another message.
        var port = ServerProcess.FreePort();

        var outcome = await ServerProcess.RunAsync(
            [.. args, "--data-dir", temp.Combine("data"), .. args.Contains("--urls") ? Array.Empty<string>() : ["--urls", $"http://127.0.0.1:{port}"]],
            Timeout,
            variable is null ? null : new Dictionary<string, string?> { [variable] = value });

        Assert.Equal(2, outcome.ExitCode);
        var line = outcome.Error.Split('\n')[0];
        // The name depends on the way in. RateLimits__SignInPerMinute without the server's prefix
        // is reported as the framework's key, RateLimits:SignInPerMinute, while a prefixed
        // variable is reported exactly as it was written.
        Assert.StartsWith($"Quillmoor.Server: {expected}", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Sx-31d9", outcome.Error + outcome.Output, StringComparison.Ordinal);
        // Exit code 2 alone would not show that the server never got as far as opening its
        // address, so its start-up words are ruled out too.
        Assert.DoesNotContain("Serving", outcome.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("listening", outcome.Output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task ADataFolderThatCannotBeMadeIsAMistake()
    {
        // A folder cannot be made below a plain file whatever the rights of the user, so this also
        // fails as root, where a read-only folder might not.
        var file = temp.Combine("taken");
        await File.WriteAllTextAsync(file, "a file where the folder should go");

        var outcome = await ServerProcess.RunAsync(["--data-dir", Path.Combine(file, "below")], Timeout);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("--data-dir: cannot use", outcome.Error.Split('\n')[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task AStoreThatCannotBeReachedIsOneLineAndExit1()
    {
        // Nothing listens on a port that was just found free, so the connection fails. The
        // connection string's Timeout=2 limits the wait to two seconds, well within the run's own
        // limit.
        var port = ServerProcess.FreePort();

        var outcome = await ServerProcess.RunAsync(["--data-dir", temp.Path, "--postgres", $"Host=127.0.0.1;Port={port};Username=nobody;Password=Sx-31d9;Timeout=2"], Timeout);

        Assert.Equal(1, outcome.ExitCode);
        var lines = outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The settings are valid here, so a single line is expected with no usage after it and no
        // stack trace.
        Assert.StartsWith("Quillmoor.Server: cannot open the store", Assert.Single(lines), StringComparison.Ordinal);
        Assert.DoesNotContain("Sx-31d9", outcome.Error + outcome.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnAddressAlreadyInUseIsOneLineAndExit1()
    {
        // Port 0 lets the system choose. The listener must be started before its port can be read,
        // and it is held until the test ends so that the server finds the address taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var outcome = await ServerProcess.RunAsync(["--data-dir", temp.Path, "--urls", $"http://127.0.0.1:{port}"], Timeout);

        Assert.Equal(1, outcome.ExitCode);
        var line = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Quillmoor.Server: cannot listen on http://127.0.0.1:{port}", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task APFXCertificateServesHttpsAndItsPasswordStaysOutOfTheOutput()
    {
        const string Password = "Cp-9e1f7a";
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday to tomorrow, so a small difference between clocks or time zones
        // does not matter.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var file = temp.Combine("server.pfx");
        await File.WriteAllBytesAsync(file, certificate.Export(X509ContentType.Pfx, Password));

        // The certificate is self-signed, so no authority vouches for it and it is passed as
        // trusted for the connection to be accepted. Its password goes in by environment variable,
        // not among the arguments.
        await using var server = await ServerProcess.StartAsync(
            temp.Combine("data"),
            ["--https-cert", file],
            new Dictionary<string, string?> { ["QUILLMOOR_SERVER_HTTPS_CERT_PASSWORD"] = Password },
            trusted: certificate);

        Assert.Equal("https", server.BaseAddress.Scheme);
        // The server is stopped before its output is read, so what it writes while shutting down
        // is searched for the password as well.
        Assert.Equal(0, await server.TerminateAsync(Timeout));
        Assert.DoesNotContain(Password, server.Output, StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();
}
