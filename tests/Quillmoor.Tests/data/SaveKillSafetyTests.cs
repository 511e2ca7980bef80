/*
 * Runs a crash test of profile saving with real processes. Each of the 75 rounds starts one
 * SaveStress child per folder, waits for its "ready" line, kills it after a few milliseconds and
 * then loads the folder in this process. The folders outlive the rounds, so every child goes on
 * from what the last one left, and the diamonds array carries the highest balance seen so far into
 * the next check.
 */
using System.Diagnostics;
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor.Tests.Data;

/// <summary>
/// Kills child processes that save the profile over and over, at random moments, and loads
/// what each one left: the file must always load whole, and progress must never go back.
/// </summary>
public class SaveKillSafetyTests
{
    private const int Children = 4;
    private const int Rounds = 75;

    [Fact]
    public void KillingTheGameWhileItSavesAlwaysLeavesASaveFileThatLoads()
    {
        var folders = Enumerable.Range(0, Children).Select(_ => Directory.CreateTempSubdirectory("quillmoor-kill-").FullName).ToArray();
        var random = new Random(20240506);
        var diamonds = new int[Children];
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                // ToArray starts the children here, once; a lazy Select would start new processes
                // on each of the loops below.
                var running = folders.Select(StartChild).ToArray();
                try
                {
                    foreach (var child in running)
                    {
                        WaitUntilReady(child);
                    }

                    foreach (var child in running)
                    {
                        // The pauses of 0 to 7 ms add up along the array, so the last child has
                        // saved for up to 28 ms when it is killed.
                        Thread.Sleep(random.Next(0, 8));
                        child.Kill(entireProcessTree: true);
                    }

                    foreach (var child in running)
                    {
                        // Kill only asks for the end; the folder may be loaded once the process is
                        // really gone.
                        child.WaitForExit();
                    }
                }
                finally
                {
                    foreach (var child in running)
                    {
                        child.Dispose();
                    }
                }

                for (var c = 0; c < Children; c++)
                {
                    var loaded = LoadOrFail(folders[c], round);
                    // An equal balance is allowed, because the kill may come before a new save is
                    // complete.
                    Assert.True(loaded >= diamonds[c], $"round {round}: the save went back from {diamonds[c]} to {loaded} diamonds");
                    diamonds[c] = loaded;
                }
            }

            // With 75 rounds each balance must pass 575, or the kills hit too few saves to mean
            // anything.
            Assert.All(diamonds, d => Assert.True(d > 500 + Rounds, $"the children saved too little to prove anything ({d} diamonds)"));
        }
        finally
        {
            foreach (var folder in folders)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int LoadOrFail(string folder, int round)
    {
        using var host = new HeadlessHost(dataFolder: folder);
        var profile = new PlayerProfile("stress");
        var problems = host.LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        Assert.True(problems.Count == 0, $"round {round}: {string.Join("\n", problems)}");
        Assert.True(host.LogLines.Contains("Successfully loaded profile: "), $"round {round}: the save file did not load");
        Assert.Empty(Directory.GetFiles(folder, "save.broken-*"));
        return profile.Current.Diamonds;
    }

    private static Process StartChild(string folder)
    {
        var start = new ProcessStartInfo(Quillmoor.TestServers.DotnetHost.Path())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveStress.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("the save loop could not be started");
    }

    private static void WaitUntilReady(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the save loop did not start in time");
        // A child that exits early closes its output, the line is then null and this fails.
        Assert.Equal("ready", line.Result);
    }
}
