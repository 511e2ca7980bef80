using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// The few C library calls that .NET does not offer: on Linux, opening a file without waiting
/// for a writer (a named pipe would block) and asking what kind of file the handle is; on Linux
/// and macOS, flushing a folder so that a rename in it survives a power loss.
/// </summary>
internal static class UnixFiles
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int EACCES = 13;
    private const int EINVAL = 22;

    // Linux statx: mask STATX_TYPE, AT_EMPTY_PATH to ask about the descriptor itself; the
    // 16-bit stx_mode sits at byte 28 on every Linux architecture
    private const int StatxType = 0x1;
    private const int AtEmptyPath = 0x1000;
    private const int StatxModeOffset = 28;

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC, the same on every Linux architecture
    private const int ReadOnlyNonBlocking = 0x800 | 0x80000;

    /// <summary>Whether <see cref="OpenRegularFile"/> can be used here.</summary>
    public static bool CanOpenRegularFiles => OperatingSystem.IsLinux();

    /// <summary>Whether <see cref="FlushFolder"/> can be used here.</summary>
    public static bool CanFlushFolders => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // read-only and close-on-exec; the folder is the one just written in, so no type check is needed
    private static int ReadOnlyFolder => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>
    /// Opens a file for reading without blocking on a pipe, and only if it is a regular file;
    /// anything else (a folder, a pipe, a device, a socket) gives an <see cref="IOException"/>.
    /// </summary>
    public static SafeFileHandle OpenRegularFile(string path)
    {
        var fd = Retry(() => open(Encoding.UTF8.GetBytes(path + "\0"), ReadOnlyNonBlocking));
        if (fd < 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var mode = FileType(fd, path);
            if (mode != RegularType)
            {
                throw new IOException($"'{path}' is not a regular file but {KindOf(mode)}");
            }

            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Flushes a folder's entries to disk; a file system that cannot do it is left as it is.</summary>
    public static void FlushFolder(string folder)
    {
        var fd = Retry(() => open(Encoding.UTF8.GetBytes(folder + "\0"), ReadOnlyFolder));
        if (fd < 0)
        {
            return;
        }

        try
        {
            if (Retry(() => fsync(fd)) != 0 && Marshal.GetLastPInvokeError() is var errno && errno != EINVAL)
            {
                throw Failure(folder, errno);
            }
        }
        finally
        {
            _ = close(fd);
        }
    }

    private static int FileType(int fd, string path)
    {
        var buffer = new byte[256];
        if (statx(fd, [0], AtEmptyPath, StatxType, buffer) != 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
    }

    private static string KindOf(int type) => type switch
    {
        0x4000 => "a folder",
        0x1000 => "a named pipe",
        0x2000 or 0x6000 => "a device",
        0xC000 => "a socket",
        _ => "a special file",
    };

    private static int Retry(Func<int> call)
    {
        int result;
        do
        {
            result = call();
        }
        while (result < 0 && Marshal.GetLastPInvokeError() == EINTR);
        return result;
    }

    private static Exception Failure(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException($"'{path}' does not exist", path),
        EACCES => new UnauthorizedAccessException($"'{path}' may not be read"),
        _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, int mask, byte[] buffer);
}
