using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography.X509Certificates;

namespace Quillmoor.Server.Tests.Process;

/// <summary>
/// The built server (the same configuration as these tests) as a process of its own, on a
/// free loopback port with its own data folder. Its output is collected for the test to read.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly System.Diagnostics.Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private ServerProcess(System.Diagnostics.Process process, Uri baseAddress, X509Certificate2? trusted)
    {
        this.process = process;
        BaseAddress = baseAddress;

        // a test certificate is trusted by its exact thumbprint, nothing broader
        var handler = new HttpClientHandler();
        if (trusted is not null)
        {
            handler.ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate?.Thumbprint == trusted.Thumbprint;
        }

        Client = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <summary>Rate limits out of the way, for tests that send many calls from one address.</summary>
    public static IReadOnlyDictionary<string, string?> Unlimited { get; } = new Dictionary<string, string?>
    {
        ["QUILLMOOR_SERVER_RateLimits__SignInPerMinute"] = "1000000",
        ["QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute"] = "1000000",
        ["QUILLMOOR_SERVER_RateLimits__WritesPerMinute"] = "1000000",
        ["QUILLMOOR_SERVER_RateLimits__PicturesPerMinute"] = "1000000",
        ["QUILLMOOR_SERVER_RateLimits__WritesPerDay"] = "100000000",
        ["QUILLMOOR_SERVER_RateLimits__WriteBytesPerDay"] = "2000000000",
        ["QUILLMOOR_SERVER_TICKETS_PER_DAY"] = "100000",
    };

    public Uri BaseAddress { get; }

    public HttpClient Client { get; }

    public int Id => process.Id;

    /// <summary>Everything the server wrote so far, standard output and error together.</summary>
    public string Output => string.Join('\n', lines);

    public bool HasExited => process.HasExited;

    /// <summary>Runs the server to its end, for options that make it stop at once.</summary>
    public static async Task<Outcome> RunAsync(IReadOnlyList<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = System.Diagnostics.Process.Start(StartInfo(args, environment ?? new Dictionary<string, string?>()))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await WaitOrKillAsync(process, timeout);
        return new Outcome(process.ExitCode, await output, await error);
    }

    /// <summary>Starts a server on <paramref name="dataDir"/> and waits until it answers /healthz.</summary>
    /// <param name="port">the port to serve on, for a server started again where its clients know it; a free one by default</param>
    public static async Task<ServerProcess> StartAsync(string dataDir, IReadOnlyList<string>? args = null, IReadOnlyDictionary<string, string?>? environment = null, X509Certificate2? trusted = null, int? port = null)
    {
        var address = new Uri($"{(trusted is null ? "http" : "https")}://127.0.0.1:{port ?? FreePort()}");
        var all = new List<string> { "--data-dir", dataDir, "--urls", address.ToString().TrimEnd('/') };
        all.AddRange(args ?? []);
        // no console unless the test asks for one: servers side by side would all want its default port
        if (!all.Contains("--console-port"))
        {
            all.AddRange(["--console-port", "0"]);
        }

        var process = System.Diagnostics.Process.Start(StartInfo(all, environment ?? new Dictionary<string, string?>()))!;
        var server = new ServerProcess(process, address, trusted);
        try
        {
            await server.WaitUntilServingAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }

        return server;
    }

    /// <summary>Sends SIGTERM and waits for the process to end; its exit code.</summary>
    public async Task<int> TerminateAsync(TimeSpan timeout)
    {
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }

        await WaitOrKillAsync(process, timeout);
        return process.ExitCode;
    }

    /// <summary>Waits for the process's end; one that overruns is killed, so no test leaves it behind.</summary>
    private static async Task WaitOrKillAsync(System.Diagnostics.Process process, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw;
        }
    }

    /// <summary>Ends the process at once with SIGKILL: no shutdown of any kind runs.</summary>
    public async Task KillHardAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            await KillHardAsync();
        }

        Client.Dispose();
        process.Dispose();
    }

    private static ProcessStartInfo StartInfo(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ServerAssembly());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // a developer's own settings must not leak into the server under test
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("QUILLMOOR_SERVER_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return start;
    }

    private static string ServerAssembly()
    {
        var configuration = typeof(ServerProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var path = Path.Combine(RepositoryRoot.Path, "src", "Quillmoor.Server", "bin", configuration, "net10.0", "Quillmoor.Server.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("the server is not built", path);
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task WaitUntilServingAsync(TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"the server ended with code {process.ExitCode} before serving:\n{Output}");
            }

            try
            {
                using var answer = await Client.GetAsync("/healthz");
                if (answer.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }

            await Task.Delay(100);
        }

        throw new TimeoutException($"the server did not serve within {timeout.TotalSeconds} s:\n{Output}");
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            lines.Enqueue(line);
        }
    }
}
