/*
 * Checks the temporary data folders that ReplayRun makes for playbacks. Their names carry the id
 * of the process that made them, and SweepLeftovers relies on it to remove the folders of ended
 * runs. The sweep test fills a private folder with one entry that must go and others that each
 * miss one condition, so the machine's real temp folder is not swept. Folder creates the entries
 * and ExitedProcess supplies ids of ended processes.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Options;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests;

/// <summary>The throwaway data folders of playbacks: named for their run, and swept once that run is gone.</summary>
public sealed class ReplayFoldersTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("quillmoor-replay-folders-test-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void APlaybacksDataFolderIsNamedForTheRunThatMadeIt()
    {
        // Only the replay option is given, so the data folder in the result is one Prepare made in
        // the real temp folder. Dispose does not cover it, hence the delete in the finally block.
        var options = ReplayRun.Prepare(new Dictionary<string, string> { [HostOptions.Replay.Name] = "game.replay.json" });

        var folder = options[HostOptions.DataDir.Name];
        try
        {
            // GetTempPath ends with a separator and GetDirectoryName does not, so one is added
            // before comparing.
            Assert.Equal(Path.GetTempPath(), Path.GetDirectoryName(folder) + Path.DirectorySeparatorChar);
            Assert.Equal(Environment.ProcessId, RunFolders.ProcessOf(ReplayRun.FolderPrefix, Path.GetFileName(folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [LinuxFact]
    public void ThePlaybackFoldersOfRunsThatNoLongerGoOnAreSweptWithTheirDataAndNoOthers()
    {
        var player = Folder("players-files");
        File.WriteAllText(Path.Combine(player, "precious.txt"), "812");
        // The one folder to be swept: it has the prefix, the id of an ended process and a GUID.
        var gone = Folder($"{ReplayRun.FolderPrefix}{ExitedProcess()}-{Guid.NewGuid():N}");
        File.WriteAllText(Path.Combine(gone, "save.json"), "{}");
        Directory.CreateDirectory(Path.Combine(gone, "queue"));
        File.WriteAllText(Path.Combine(gone, "queue", "inputs.json"), "[]");
        // Both links lead to the player's files. A sweep that followed them would delete
        // precious.txt, which the last assertion would notice.
        File.CreateSymbolicLink(Path.Combine(gone, "a link to a file"), Path.Combine(player, "precious.txt"));
        Directory.CreateSymbolicLink(Path.Combine(gone, "a link to a folder"), player);
        var running = Folder($"{ReplayRun.FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        // The prefix and the ended process fit, but "mine" is not a GUID, so the folder must stay.
        var otherName = Folder($"{ReplayRun.FolderPrefix}{ExitedProcess()}-mine");
        var raylibs = Folder($"quillmoor-raylib-{ExitedProcess()}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(raylibs, "inner"));
        // The name fits in full, but the entry is a link to the player's folder and not a folder
        // itself, so it must stay.
        var link = Path.Combine(temp, $"{ReplayRun.FolderPrefix}{ExitedProcess()}-{Guid.NewGuid():N}");
        Directory.CreateSymbolicLink(link, player);

        var removed = ReplayRun.SweepLeftovers(temp);

        Assert.Equal(1, removed);
        Assert.False(Directory.Exists(gone));
        Assert.All([running, otherName, raylibs, link], f => Assert.True(Directory.Exists(f), f));
        Assert.Equal("812", File.ReadAllText(Path.Combine(player, "precious.txt")));
    }

    private string Folder(string name)
    {
        var folder = Path.Combine(temp, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Runs the true command to its end and returns its process id, for folder names whose run is
    /// over.
    /// </summary>
    private static int ExitedProcess()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
