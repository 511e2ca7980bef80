namespace Quillmoor.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is already using: the running
/// copy holds "<see cref="FileName"/>" in the folder open with no sharing, which takes an
/// advisory lock that the system lets go of when the process ends, however it ends.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = ".lock";

    // a held lock as reported: Windows' sharing and lock violations, and on Unix the errno of a
    // lock that would block (Linux, then macOS)
    private static readonly int[] HeldCodes = [32, 33, 11, 35];

    private readonly FileStream stream;

    private InstanceLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// False when another copy holds the folder. True otherwise, with the lock when it could be
    /// taken; a folder that cannot hold the lock file (read-only, not a folder) is left for the
    /// caller's own checks to report. Nothing in the folder is created or changed when another copy holds it.
    /// </summary>
    public static bool TryAcquire(string folder, out InstanceLock? held)
    {
        held = null;
        try
        {
            // a folder that is not there yet has no copy running on it
            Directory.CreateDirectory(folder);
            held = new InstanceLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult & 0xFFFF))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => stream.Dispose();
}
