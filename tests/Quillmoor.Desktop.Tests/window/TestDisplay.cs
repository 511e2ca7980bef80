using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the one in DISPLAY, or else an Xvfb server started on a display
/// number it picks itself, and stopped again when the tests are done.
/// </summary>
public sealed partial class TestDisplay : IDisposable
{
    private const int Terminate = 15;

    private Process? server;

    public TestDisplay()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || FindXvfb() is not { } xvfb)
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }

        // Xvfb picks a free display itself and writes its number once it accepts connections, so
        // no two runs can race for one, nor take a display of a server that is still starting
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        server = Process.Start(start);
        if (server is null)
        {
            return;
        }

        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out var n) && !server.HasExited)
        {
            Name = $":{n}";
            return;
        }

        // no display came up: the tests that need one say so
        Dispose();
        server = null;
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
