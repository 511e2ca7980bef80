/*
 * Finds the built desktop host and starts it with redirected output for tests that need the real
 * program. Run waits for the end and returns the exit code and both streams, while Start hands
 * over a live process that the caller must read, stop and dispose. Both go through the same setup
 * of arguments and environment, and the executable is looked up from the repository's root unless
 * the caller names another.
 */
using System.Diagnostics;
using System.Reflection;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Runs the built desktop host (the same configuration as these tests) as its own process.</summary>
internal static class DesktopProcess
{
    public static readonly string ExecutableName = OperatingSystem.IsWindows() ? "Quillmoor.Desktop.exe" : "Quillmoor.Desktop";

    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <param name="verbose">Whether standard error shows the whole log (--verbose), as the tests that read it need.</param>
    public static Outcome Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, string? workingFolder = null, bool verbose = true)
    {
        using var process = Start(args, environment, workingFolder: workingFolder, verbose: verbose);
        // Both streams are read while the process runs: if one were left until the end, its pipe
        // could fill up, block the host and turn a normal run into a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            // Kill only asks for the end, so this waits until the process is really gone before
            // the test goes on.
            process.WaitForExit();
            throw new TimeoutException($"the desktop host did not finish within {timeout.TotalSeconds} s");
        }

        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the host (or another build of it) and leaves it running; its standard streams are redirected and must be read.</summary>
    public static Process Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, string? executable = null, string? workingFolder = null, bool verbose = true)
    {
        // The shell must stay out of it, since redirected streams and a changed environment need a
        // directly started process. An empty working folder means the test's own current one.
        var start = new ProcessStartInfo(executable ?? Executable())
        {
            WorkingDirectory = workingFolder ?? string.Empty,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (verbose)
        {
            start.ArgumentList.Add("--verbose");
        }

        // The child inherits the tests' environment with these changes on top. A null value
        // removes a variable, which differs from setting it to an empty text: { DISPLAY: null }
        // starts the host with no DISPLAY at all.
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the desktop host did not start");
    }

    /// <summary>The repository's root, the folder of Quillmoor.sln.</summary>
    public static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries, so the result does not depend on the
        // current directory. Above the drive's root Parent is null, which ends the loop and leads
        // to the exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("the repository's root (with Quillmoor.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Takes the build configuration from the test assembly itself, so Release tests run
    /// bin/Release/net10.0 and never a stale Debug host. A host that was not built fails here with
    /// its expected path, before any process is started.
    /// </summary>
    private static string Executable()
    {
        var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var path = Path.Combine(RepositoryRoot(), "src", "Quillmoor.Desktop", "bin", configuration, "net10.0", ExecutableName);
        return File.Exists(path) ? path : throw new FileNotFoundException("the desktop host is not built", path);
    }
}
