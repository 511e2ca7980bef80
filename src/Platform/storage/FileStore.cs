using System.Text;

namespace Platform.Storage;

/// <summary>
/// Whole-file reading and writing inside one folder. Names are plain relative paths that must
/// stay inside the folder. Every write is atomic: the bytes go to a temporary file in the same
/// folder, are flushed to disk, and the temporary file is renamed over the target, so a crash
/// leaves either the old file or the new one.
/// </summary>
public sealed class FileStore
{
    public FileStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>Runs between the flushed temporary write and the rename, with the temporary file's path; tests use it to simulate a crash.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>Creates the folder if needed; false (with the reason) when it cannot be made or written.</summary>
    public bool TryEnsureWritable(out string? error)
    {
        try
        {
            Directory.CreateDirectory(Root);
            var probe = Path.Combine(Root, $".probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The full path of a name inside the folder; refuses names that would leave it.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name))
        {
            throw new ArgumentException($"'{name}' must be a relative name", nameof(name));
        }

        var full = Path.GetFullPath(Path.Combine(Root, name));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' leaves the data folder", nameof(name));
        }

        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The whole text (UTF-8) of a regular file of at most <see cref="BoundedFile.DefaultMaxBytes"/>; anything else throws an <see cref="IOException"/>.</summary>
    public string ReadText(string name) => BoundedFile.ReadAllText(PathOf(name));

    /// <summary>The bytes of a regular file, bounded as <see cref="ReadText"/>.</summary>
    public byte[] ReadBytes(string name) => BoundedFile.ReadAllBytes(PathOf(name));

    public void WriteText(string name, string text) => WriteBytes(name, new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.Write(PathOf(name), bytes, beforeRename: BeforeRename);
    }

    /// <summary>
    /// Removes the temporary files of writes that a kill stopped between the write and the
    /// rename; they hold nothing the target does not. Called at start, before anything writes.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public int SweepTemporaryFiles()
    {
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Root, AtomicFile.TemporaryPattern, SearchOption.TopDirectoryOnly))
            {
                if (AtomicFile.IsTemporaryName(Path.GetFileName(path)) && TryDelete(path))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable corner of the folder keeps its leftovers; the next start tries again
        }

        return removed;
    }

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
