using System.Diagnostics;
using System.Reflection;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>Runs the built desktop host (the same configuration as these tests) as its own process.</summary>
internal static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static Outcome Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            process.WaitForExit();
            throw new TimeoutException($"the desktop host did not finish within {timeout.TotalSeconds} s");
        }

        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the host and leaves it running; its standard streams are redirected and must be read.</summary>
    public static Process Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(Executable())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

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

    private static string Executable()
    {
        var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        if (folder is null)
        {
            throw new InvalidOperationException("the repository's root (with Quillmoor.sln) was not found above " + AppContext.BaseDirectory);
        }

        var name = OperatingSystem.IsWindows() ? "Quillmoor.Desktop.exe" : "Quillmoor.Desktop";
        var path = Path.Combine(folder.FullName, "src", "Quillmoor.Desktop", "bin", configuration, "net10.0", name);
        return File.Exists(path) ? path : throw new FileNotFoundException("the desktop host is not built", path);
    }
}
