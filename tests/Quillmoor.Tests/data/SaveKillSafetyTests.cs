/*
 * Starts child processes that save into their own temporary folders, kills them and opens what is
 * on disk, 75 rounds over with the same four folders. Each round starts the children, waits for
 * each to print "ready", kills them, waits for them to be gone and loads each folder through a
 * headless host. The last diamond count loaded from a folder is carried to the next round as the
 * floor its next load must reach.
 */
using System.Diagnostics;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Xunit.Abstractions;

namespace Quillmoor.Tests.Data;

/// <summary>
/// Kills child processes that save the profile and the credential store over and over, at
/// random moments, and loads what each one left: the save must always load whole, progress must
/// never go back, and the account's password must always be there. The figures go to the output.
/// </summary>
public class SaveKillSafetyTests(ITestOutputHelper output)
{
    private const string Account = "PFPassword:Guest1000000007";

    private const int Children = 4;
    private const int Rounds = 75;

    [Fact]
    public void KillingTheGameWhileItSavesAlwaysLeavesASaveFileThatLoads()
    {
        // ToArray creates the folders once; a lazy sequence would make new ones at each
        // enumeration and lose the saves between rounds.
        var folders = Enumerable.Range(0, Children).Select(_ => Directory.CreateTempSubdirectory("quillmoor-kill-").FullName).ToArray();
        var random = new Random(20240506);
        var diamonds = new int[Children];
        var (kills, savesSeen, rollbacks, accountsKept) = (0, 0, 0, 0);
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                // The array matters here too: it starts the children now, once, so that the loops
                // below wait for, kill and dispose the same processes.
                var running = folders.Select(StartChild).ToArray();
                try
                {
                    foreach (var child in running)
                    {
                        WaitUntilReady(child);
                    }

                    foreach (var child in running)
                    {
                        // The pauses add up along the loop: the first child is killed after 0 to 7
                        // ms, the fourth after up to 28 ms, so the kills land at different points
                        // of the save loop.
                        Thread.Sleep(random.Next(0, 8));
                        child.Kill(entireProcessTree: true);
                        kills++;
                    }

                    foreach (var child in running)
                    {
                        // Kill only asks for the end of the process. The files may be opened only
                        // once it has exited, or a dying child could still be writing them.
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
                    var (loaded, password) = LoadOrFail(folders[c], round);
                    rollbacks += loaded < diamonds[c] ? 1 : 0;
                    // Counts the diamonds gained since the last load, from a base of 500. A first
                    // load of 512 adds 12, since max(0, 500) is 500; a next load of 530 adds 18.
                    savesSeen += Math.Max(0, loaded - Math.Max(diamonds[c], 500));
                    accountsKept += password == "1357913579" ? 1 : 0;
                    Assert.True(loaded >= diamonds[c], $"round {round}: the save went back from {diamonds[c]} to {loaded} diamonds");
                    Assert.True(password == "1357913579", $"round {round}: the account's password was lost");
                    diamonds[c] = loaded;
                }
            }

            output.WriteLine($"kills: {kills}, saves seen: {savesSeen}, rollbacks: {rollbacks}, accounts kept: {accountsKept} of {kills}");
            // Guards against a run that passes because nothing was saved: each folder must end
            // above 575, more than one diamond a round over the base of 500.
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

    /// <summary>
    /// Any log line that is not Info, and any broken-* file in the folder, fails the round, so
    /// ending up with some profile is not enough.
    /// </summary>
    private static (int Diamonds, string? Password) LoadOrFail(string folder, int round)
    {
        var store = new FileCredentialStore(Path.Combine(folder, "credentials.json"));
        using var host = new HeadlessHost(dataFolder: folder, credentials: store);
        var profile = new PlayerProfile("stress");
        var problems = host.LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        Assert.True(problems.Count == 0, $"round {round}: {string.Join("\n", problems)}");
        Assert.True(host.LogLines.Contains("Successfully loaded profile: "), $"round {round}: the save file did not load");
        Assert.Empty(Directory.GetFiles(folder, "save.broken-*"));
        Assert.Empty(Directory.GetFiles(folder, "credentials.broken-*"));
        return (profile.Current.Diamonds, store.Get(Account));
    }

    private static Process StartChild(string folder)
    {
        // Redirecting the output needs UseShellExecute off, and the "ready" line is read from that
        // output.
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
        // A child that exits without a word gives a null line, which fails the comparison with
        // "ready"; one that hangs fails after 30 seconds.
        var line = child.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the save loop did not start in time");
        Assert.Equal("ready", line.Result);
    }
}
