using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmoor.TestServers;

/// <summary>
/// A throwaway nginx in front of server instances, as a reverse proxy would stand in
/// production: its own configuration and temporary folders in a folder of its own, a free
/// loopback port, round robin over the upstreams. It connects to them from <see cref="ProxyAddress"/>
/// (another loopback address), so that the instances can tell the proxy from a client of the
/// loopback, and sets X-Forwarded-For and X-Forwarded-Proto the way a real deployment would.
/// Killed and deleted on dispose.
/// </summary>
public sealed class NginxServer : IAsyncDisposable
{
    /// <summary>The loopback address nginx connects to its upstreams from: the one to trust.</summary>
    public static readonly IPAddress ProxyAddress = IPAddress.Parse("127.0.0.9");

    private static readonly Lazy<string?> Binary = new(() =>
        new[] { Environment.GetEnvironmentVariable("QUILLMOOR_NGINX"), "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }
            .FirstOrDefault(path => !string.IsNullOrEmpty(path) && File.Exists(path)));

    private readonly TempFolder folder;
    private readonly Process process;

    private NginxServer(TempFolder folder, Process process, int port)
    {
        this.folder = folder;
        this.process = process;
        Port = port;
    }

    /// <summary>Why nginx cannot be started here, or null when it can.</summary>
    public static string? MissingReason => Binary.Value is null ? "nginx is not installed (the nginx-light package)" : null;

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>What nginx wrote to its error log so far, for a failing test to show.</summary>
    public string ErrorLog => File.Exists(folder.Combine("error.log")) ? File.ReadAllText(folder.Combine("error.log")) : string.Empty;

    /// <summary>Starts nginx in front of <paramref name="upstreams"/> (http://host:port each) and waits until it accepts connections.</summary>
    public static async Task<NginxServer> StartAsync(IReadOnlyList<Uri> upstreams)
    {
        if (MissingReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        var folder = new TempFolder("qm-nginx-");
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var port = FreePort.Next();
                File.WriteAllText(folder.Combine("nginx.conf"), Configuration(folder, port, upstreams));
                var info = new ProcessStartInfo(Binary.Value!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var argument in new[] { "-p", folder.Path, "-c", folder.Combine("nginx.conf"), "-e", folder.Combine("error.log") })
                {
                    info.ArgumentList.Add(argument);
                }

                var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start nginx");
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                var server = new NginxServer(folder, process, port);
                if (await server.WaitUntilListeningAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false))
                {
                    return server;
                }

                // another process took the port between the check and the start
                await server.KillAsync().ConfigureAwait(false);
                if (attempt >= 3)
                {
                    throw new InvalidOperationException("nginx did not start listening: " + server.ErrorLog);
                }
            }
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        process.Dispose();
        folder.Dispose();
    }

    private static string Configuration(TempFolder folder, int port, IReadOnlyList<Uri> upstreams)
    {
        var text = new StringBuilder();
        text.AppendLine("daemon off;");

        // one process, which stays the user that started it (as root too) and dies with the test
        text.AppendLine("master_process off;");
        text.AppendLine(CultureInfo.InvariantCulture, $"pid {folder.Combine("nginx.pid")};");
        text.AppendLine(CultureInfo.InvariantCulture, $"error_log {folder.Combine("error.log")} warn;");
        text.AppendLine("events { worker_connections 1024; }");
        text.AppendLine("http {");
        text.AppendLine("  access_log off;");
        foreach (var temp in new[] { "client_body", "proxy", "fastcgi", "uwsgi", "scgi" })
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  {temp}_temp_path {folder.Combine(temp)};");
        }

        text.AppendLine("  upstream quillmoor {");
        foreach (var upstream in upstreams)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"    server {upstream.Host}:{upstream.Port.ToString(CultureInfo.InvariantCulture)};");
        }

        text.AppendLine("    keepalive 16;");
        text.AppendLine("  }");
        text.AppendLine("  server {");
        text.AppendLine(CultureInfo.InvariantCulture, $"    listen 127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)};");
        text.AppendLine("    location / {");
        text.AppendLine("      proxy_pass http://quillmoor;");
        text.AppendLine(CultureInfo.InvariantCulture, $"      proxy_bind {ProxyAddress};");
        text.AppendLine("      proxy_http_version 1.1;");
        text.AppendLine("      proxy_set_header Connection \"\";");
        text.AppendLine("      proxy_set_header Host $host;");
        text.AppendLine("      proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;");
        text.AppendLine("      proxy_set_header X-Forwarded-Proto $scheme;");
        text.AppendLine("    }");
        text.AppendLine("  }");
        text.AppendLine("}");
        return text.ToString();
    }

    private async Task<bool> WaitUntilListeningAsync(TimeSpan within)
    {
        var until = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            if (process.HasExited)
            {
                return false;
            }

            using var probe = new TcpClient();
            try
            {
                await probe.ConnectAsync(IPAddress.Loopback, Port).ConfigureAwait(false);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(50).ConfigureAwait(false);
            }
        }

        return false;
    }

    private async Task KillAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }
}
