namespace Platform.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a new temporary file in the same folder, are flushed
/// to disk, and the temporary file is renamed over the target. A crash at any moment leaves
/// the old file or the new one, never a mix; a failed write removes its temporary file.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string target, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null, Action<string>? beforeRename = null)
    {
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = m;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
