/*
 * Checks the life of the folder that catches Raylib's stray pictures: it goes with its content on
 * Dispose, it is the current directory only for the thread inside WhileCurrent, and folders left
 * by ended processes are swept later. The sweep test builds its own parent folder and recognises
 * leftovers by a name made of the prefix, a process id and a GUID.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public class StrayCapturesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ClosingThrowsTheFolderAwayWithWhateverRaylibLeftInIt(int pictures)
    {
        var strays = new StrayCaptures();
        for (var i = 0; i < pictures; i++)
        {
            File.WriteAllBytes(Path.Combine(strays.Folder, $"screenshot{i:000}.png"), [1, 2, 3]);
        }

        strays.Dispose();

        Assert.False(Directory.Exists(strays.Folder));
    }

    [Fact]
    public void AFolderAlreadyGoneIsNoFault()
    {
        var strays = new StrayCaptures();
        // Without the recursive flag this works only because a new folder is still empty.
        Directory.Delete(strays.Folder);

        strays.Dispose();

        Assert.False(Directory.Exists(strays.Folder));
    }

    [LinuxFact]
    public void TheWindowsFolderIsCurrentOnTheOpeningThreadAloneWhileOtherThreadsRun()
    {
        var strays = new StrayCaptures();
        var before = Directory.GetCurrentDirectory();
        // The two events hold both threads at a known point: inside is set once the opening thread
        // is within WhileCurrent, and seen lets it leave after this thread has read its own
        // current directory.
        using var inside = new ManualResetEventSlim();
        using var seen = new ManualResetEventSlim();
        string? duringOnItsThread = null;
        var opening = new Thread(() => duringOnItsThread = strays.WhileCurrent(() =>
        {
            inside.Set();
            seen.Wait();
            return Directory.GetCurrentDirectory();
        }));
        try
        {
            opening.Start();
            inside.Wait();
            var duringHere = Directory.GetCurrentDirectory();
            seen.Set();
            // The join comes before the asserts, so duringOnItsThread has been written and
            // WhileCurrent has returned when they read it.
            opening.Join();

            Assert.Equal(before, duringHere);
            Assert.Equal(strays.Folder, duringOnItsThread);
            Assert.Equal(before, Directory.GetCurrentDirectory());
        }
        finally
        {
            // Set again in case something threw before the first call, since the opening thread
            // would otherwise wait for ever; a second Set changes nothing.
            seen.Set();
            strays.Dispose();
        }
    }

    [LinuxFact]
    public void TheFoldersOfRunsThatNoLongerGoOnAreSweptAndNoOthers()
    {
        var temp = Directory.CreateTempSubdirectory("quillmoor-strays-test-").FullName;
        try
        {
            // Only this folder meets every condition: its process has ended, its name is complete
            // and it holds nothing but a picture. Each of the others breaks one of them: a process
            // still running, "mine" in place of the GUID, a folder inside, or a link instead of a
            // real folder.
            var gone = Folder(temp, $"{StrayCaptures.Prefix}{ExitedProcess()}-{Guid.NewGuid():N}", "screenshot000.png");
            var running = Folder(temp, $"{StrayCaptures.Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}", "screenshot000.png");
            var otherName = Folder(temp, $"{StrayCaptures.Prefix}{ExitedProcess()}-mine", "keep.txt");
            var withAFolder = Folder(temp, $"{StrayCaptures.Prefix}{ExitedProcess()}-{Guid.NewGuid():N}", "screenshot000.png");
            Directory.CreateDirectory(Path.Combine(withAFolder, "inner"));
            var player = Folder(temp, "players-files", "precious.txt");
            var link = Path.Combine(temp, $"{StrayCaptures.Prefix}{ExitedProcess()}-{Guid.NewGuid():N}");
            Directory.CreateSymbolicLink(link, player);

            var removed = StrayCaptures.SweepLeftovers(temp);

            Assert.Equal(1, removed);
            Assert.False(Directory.Exists(gone));
            // Directory.Exists follows the link, so for link it also shows that the player's
            // folder behind it still stands.
            Assert.All([running, otherName, withAFolder, link], f => Assert.True(Directory.Exists(f), f));
            Assert.True(File.Exists(Path.Combine(player, "precious.txt")));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static string Folder(string parent, string name, string file)
    {
        var folder = Path.Combine(parent, name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, file), [1]);
        return folder;
    }

    private static int ExitedProcess()
    {
        // The command true ends at once, and after WaitForExit its id belongs to a process that
        // has ended, which is what marks a folder as left over.
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
