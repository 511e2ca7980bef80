/*
 * Runs helper programs for the test servers. RunAsync starts the program, collects both output
 * streams and enforces the time limit; CheckedAsync builds on it for callers that only need
 * success, turning a non-zero exit code into an exception.
 */
using System.Diagnostics;
using System.Text;

namespace Quillmoor.TestServers;

/// <summary>Runs a program to its end with a time limit and hands back its exit code and output.</summary>
internal static class ChildProcess
{
    public static async Task<(int ExitCode, string Output)> RunAsync(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        var output = new StringBuilder();
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Children are killed too, so a timeout doesn't leave them running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish within {timeout.TotalSeconds} s");
        }

        // Standard output comes first and standard error after it, not in the order they were
        // written.
        output.Append(await stdout.ConfigureAwait(false)).Append(await stderr.ConfigureAwait(false));
        return (process.ExitCode, output.ToString());
    }

    public static async Task CheckedAsync(string program, IEnumerable<string> arguments, TimeSpan timeout)
    {
        // The arguments are used twice, for the run and for the error message, so a lazy sequence
        // is evaluated once here.
        var list = arguments.ToList();
        var (code, output) = await RunAsync(program, list, timeout).ConfigureAwait(false);
        if (code != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', list)} failed with {code}: {output}");
        }
    }
}
