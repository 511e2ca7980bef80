using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Raylib answers F12 with a picture of its own, screenshotNNN.png numbered from 000 in every
/// run, in the folder that was current when the window opened, where it would write over the
/// player's files. The window opens with this private temporary folder current instead, and
/// what Raylib leaves there is thrown away; the game keeps its own pictures (<see cref="PictureFolder"/>).
/// A run that was killed leaves its folder behind: the next start sweeps those of processes that
/// no longer run.
/// </summary>
internal sealed class StrayCaptures : IDisposable
{
    internal const string Prefix = "quillmoor-raylib-";

    // unshare(2): the thread's own working folder, umask and root, apart from the other threads'
    private const int CloneFs = 0x200;

    public StrayCaptures()
        : this(Path.GetTempPath())
    {
    }

    internal StrayCaptures(string tempFolder)
    {
        Folder = RunFolders.Make(tempFolder, Prefix);
    }

    public string Folder { get; }

    /// <summary>
    /// Runs <paramref name="open"/> with this folder current on the calling thread, then goes back
    /// to the folder that was. Other threads run meanwhile (the game is built while the window
    /// opens), so on Linux the calling thread first takes a working folder of its own and no
    /// other thread ever sees the change. Where a thread cannot have one, the whole process's
    /// folder is switched; every path the game was given is whole by then (see the options).
    /// </summary>
    public T WhileCurrent<T>(Func<T> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        TakeAFolderOfThisThreadsOwn();
        string was;
        try
        {
            was = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a current folder that is gone cannot be gone back to: open the window where it is
            return open();
        }

        try
        {
            return open();
        }
        finally
        {
            Directory.SetCurrentDirectory(was);
        }
    }

    /// <summary>Throws away what Raylib has saved.</summary>
    public void Clear()
    {
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            TryDelete(() => File.Delete(file));
        }
    }

    public void Dispose()
    {
        // the folder is empty unless Raylib saved a picture since the last F12: removing an empty
        // folder costs the closing game far less than walking one
        try
        {
            Directory.Delete(Folder);
        }
        catch (IOException)
        {
            TryDelete(() => Directory.Delete(Folder, recursive: true));
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Removes the folders that runs which no longer go on left in <paramref name="tempFolder"/>
    /// (see <see cref="RunFolders"/>), holding plain files at most, which is all Raylib writes there.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int SweepLeftovers(string tempFolder) => RunFolders.SweepLeftovers(tempFolder, Prefix, plainFilesOnly: true);

    // a thread that has one already gets another copy of it, which changes nothing
    private static void TakeAFolderOfThisThreadsOwn()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = unshare(CloneFs);
        }
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int unshare(int flags);
}
