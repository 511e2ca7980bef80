using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY, or else an Xvfb server started on a free
/// display number and stopped again when the tests are done.
/// </summary>
public sealed partial class TestDisplay : IDisposable
{
    private const int Terminate = 15;

    private readonly Process? server;

    public TestDisplay()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindXvfb() is not { } xvfb)
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }

        for (var n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            server = Process.Start(start);
            if (server is null)
            {
                return;
            }

            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                Name = $":{n}";
                return;
            }

            // another server took the number meanwhile; try the next one
            server.Dispose();
            server = null;
        }
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindXvfb() is not null)
        {
            return null;
        }

        return "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri)";
    }

    private static string? FindXvfb()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            // asked politely, Xvfb removes its lock and socket files; killed, it leaves them behind
            _ = SendSignal(server.Id, Terminate);
            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }

        server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
