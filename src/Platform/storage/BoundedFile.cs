using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Reads a small file whole, and only a regular file: a folder, a named pipe or a device (a
/// link to /dev/zero, say) is refused without waiting on it, and no more than the cap is ever
/// read, so a strange file costs a clear message instead of a hang or all of memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>More than any save, setting or record of this app will ever hold.</summary>
    public const int DefaultMaxBytes = 4 << 20;

    /// <summary>
    /// The whole content; <see cref="FileNotFoundException"/> when there is no file,
    /// <see cref="IOException"/> when it is not a regular file or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var full = Path.GetFullPath(path);
        using var stream = OpenRead(full);
        using var content = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1L - content.Length))) > 0)
        {
            content.Write(buffer, 0, read);
            if (content.Length > maxBytes)
            {
                throw new IOException($"'{full}' is larger than {maxBytes} bytes");
            }
        }

        return content.ToArray();
    }

    /// <summary>
    /// Opens a regular file for reading, refusing anything else as <see cref="ReadAllBytes"/> does
    /// without waiting on it; the caller bounds what it reads.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var handle = Open(Path.GetFullPath(path));
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole content as UTF-8 text (a byte-order mark is dropped); fails as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var preamble = Encoding.UTF8.Preamble;
        var body = bytes.AsSpan().StartsWith(preamble) ? bytes.AsSpan(preamble.Length) : bytes;
        return Encoding.UTF8.GetString(body);
    }

    private static SafeFileHandle Open(string path)
    {
        if (UnixFiles.CanOpenRegularFiles)
        {
            return UnixFiles.OpenRegularFile(path);
        }

        // elsewhere .NET tells folders and devices apart, which covers what those systems have
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is not a regular file but a folder");
        }

        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (File.GetAttributes(path).HasFlag(FileAttributes.Device))
        {
            handle.Dispose();
            throw new IOException($"'{path}' is not a regular file but a device");
        }

        return handle;
    }
}
