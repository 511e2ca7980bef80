using System.Diagnostics;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// The player's build is the published one, its code compiled ahead of time with the runtime's
/// generic code for the game's types compiled into it; none of the other tests runs that code.
/// Published here as a player would publish it, it plays a simulator's game back in the real
/// window with every board as recorded, so what the compiler put in behaves as the JIT's does.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class PublishedBuildTests : IClassFixture<TestDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(6);
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-published-test-" + Guid.NewGuid().ToString("N"));

    public PublishedBuildTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [DisplayFact]
    public void ThePublishedBuildPlaysASimulatorsGameBackWithEveryBoardAsRecorded()
    {
        var settings = ShippedBalance.Load();
        var runner = new SimRunner(settings, BotKind.Greedy);
        var (games, _) = runner.Run(30, seed: 2, threads: 4);
        var shortest = games.Where(g => g.Eliminations > 0 && g.Doubles > 0 && g.Hammers > 0).OrderBy(g => g.Drops).First();
        var replay = Path.Combine(scratch, "game.replay.json");
        ReplayFile.Write(replay, runner.Record(2, shortest));

        var published = Path.Combine(scratch, "published");
        var (code, output) = Publish(published);
        Assert.True(code == 0, $"dotnet publish failed ({code}):\n{output}");
        Assert.True(File.Exists(Path.Combine(published, DesktopProcess.ExecutableName)), "the published folder has no game in it");

        var lines = new List<string>();
        using var game = DesktopProcess.Start(
            ["--replay", replay, "--replay-speed", "64"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            Path.Combine(published, DesktopProcess.ExecutableName));
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        game.BeginErrorReadLine();
        game.StandardOutput.ReadToEndAsync();
        string? verdict = null;
        var clock = Stopwatch.StartNew();
        while (verdict is null && !game.HasExited && clock.Elapsed < Patience)
        {
            Thread.Sleep(100);
            lock (lines)
            {
                verdict = lines.Find(l => l.Contains("[ReplayPlayer] The replay", StringComparison.Ordinal));
            }
        }

        // the window stays open on the last board for the player to look at
        if (!game.HasExited)
        {
            game.Kill();
        }

        game.WaitForExit();
        lock (lines)
        {
            Assert.True(verdict is not null, "the playback gave no verdict:\n" + string.Join('\n', lines.TakeLast(40)));
        }

        Assert.Contains("steps played back, every board as recorded", verdict, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
            // a file still held; the temporary folder is the system's to clear
        }
    }

    /// <summary>Publishes the game as the README tells a player to, into <paramref name="folder"/>, with no build server left running.</summary>
    private static (int Code, string Output) Publish(string folder)
    {
        var start = new ProcessStartInfo(Quillmoor.TestServers.DotnetHost.Path())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "publish", Path.Combine(DesktopProcess.RepositoryRoot(), "src", "Quillmoor.Desktop"), "-c", "Release", "-o", folder, "--disable-build-servers", "-nologo", "-v", "q" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out");
        }

        return (process.ExitCode, output.Result + error.Result);
    }
}
