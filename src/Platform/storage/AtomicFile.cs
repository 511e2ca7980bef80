namespace Platform.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a new temporary file in the same folder, are flushed
/// to disk, and the temporary file is renamed over the target. A crash at any moment leaves
/// the old file or the new one, never a mix; a failed write removes its temporary file. After
/// the rename the folder itself is flushed where the system allows it, so that a power loss
/// cannot bring the old file back after a write was reported done.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Matches the temporary files of this class (and a few others, which <see cref="IsTemporaryName"/> tells apart).</summary>
    internal const string TemporaryPattern = ".*.tmp";

    private const int GuidDigits = 32;
    private const string TemporarySuffix = ".tmp";

    public static void Write(string target, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null, Action<string>? beforeRename = null)
    {
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}{TemporarySuffix}");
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

        if (UnixFiles.CanFlushFolders)
        {
            UnixFiles.FlushFolder(folder);
        }
    }

    /// <summary>Whether a file name is one of our temporary names: ".", the target's name, ".", 32 hex digits, ".tmp".</summary>
    internal static bool IsTemporaryName(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }

        var stem = fileName[..^TemporarySuffix.Length];
        var dot = stem.LastIndexOf('.');
        return dot > 1 && stem.Length - dot - 1 == GuidDigits && stem[(dot + 1)..].All(char.IsAsciiHexDigitLower);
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
