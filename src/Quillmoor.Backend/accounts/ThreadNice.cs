using System.Runtime.InteropServices;

namespace Quillmoor.Backend;

/// <summary>
/// The scheduling priority of the calling thread alone. On Linux the nice value belongs to each
/// thread, and an unprivileged process may raise it (that is, lower its priority).
/// </summary>
internal static partial class ThreadNice
{
    private const int PrioProcess = 0;
    private const int Lowest = 19;

    /// <summary>
    /// Raises the calling thread's nice value by <paramref name="steps"/> above the one it has
    /// (at most to the lowest priority); false where the system has no such thing or refused.
    /// </summary>
    public static bool TryLowerCurrent(int steps)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var thread = GetTid();
            return SetPriority(PrioProcess, thread, Math.Min(Lowest, GetPriority(PrioProcess, thread) + steps)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "getpriority")]
    private static partial int GetPriority(int which, int who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);
}
