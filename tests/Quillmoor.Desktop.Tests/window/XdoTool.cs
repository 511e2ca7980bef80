/*
 * Starts xdotool as a child process for each command, on the display given to the constructor, and
 * hands back what it printed. Unavailable is static so that it can be asked before there is a
 * display to build an instance with.
 */
using System.Diagnostics;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>xdotool, which sends key presses and mouse clicks through the X server as a player's would.</summary>
internal sealed class XdoTool(string display)
{
    /// <summary>Why the tool cannot be used here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (TestDisplay.Unavailable() is { } noDisplay)
        {
            return noDisplay;
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            // An empty PATH entry is skipped because combining it would give plain "xdotool",
            // which would be looked up in the current directory.
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, "xdotool")))
            {
                return null;
            }
        }

        return "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
    }

    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Set for the child only; the test process keeps its own DISPLAY.
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool did not finish");
        }

        // Callers get trimmed output only from exit code 0; any other code throws with the
        // arguments and xdotool's error text.
        return process.ExitCode == 0 ? output.Trim() : throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
    }
}
