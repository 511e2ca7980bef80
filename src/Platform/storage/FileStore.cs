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

    public string ReadText(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8);

    public byte[] ReadBytes(string name) => File.ReadAllBytes(PathOf(name));

    public void WriteText(string name, string text) => WriteBytes(name, new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.Write(PathOf(name), bytes, beforeRename: BeforeRename);
    }

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
