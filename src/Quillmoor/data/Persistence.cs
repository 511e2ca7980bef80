using Newtonsoft.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;

/// <summary>
/// Whole-file reading and writing. A relative path is taken inside the data folder of the world
/// being run on the calling thread, an absolute one as it is. Every write is atomic: a stop at any moment leaves the
/// old file or the new one, never a mix.
/// </summary>
public static class Persistence
{
    public static bool HasFile(string path)
    {
        try
        {
            var (files, name) = Resolve(path);
            return files.Exists(name);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return false;
        }
    }

    /// <summary>The whole text of the file; the empty string (and an error in the log) when it cannot be read.</summary>
    public static string Load(string path)
    {
        try
        {
            var (files, name) = Resolve(path);
            return files.ReadText(name);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            LogMissing(path);
            return string.Empty;
        }
    }

    /// <summary>The file read as JSON into a <typeparamref name="T"/>; the default of T for an empty text or a failure.</summary>
    public static T? Load<T>(string path)
    {
        try
        {
            var (files, name) = Resolve(path);
            var text = files.ReadText(name);
            return text.Length == 0 ? default : ProfileJson.CreateSerializer().Deserialize<T>(new JsonTextReader(new StringReader(text)));
        }
        catch (Exception e) when (IsFileFailure(e) || e is JsonException)
        {
            LogMissing(path);
            return default;
        }
    }

    /// <summary>The file's length and last write time, or null when it is missing or cannot be looked at.</summary>
    internal static (long Length, DateTime WrittenUtc)? Stamp(string path)
    {
        try
        {
            var (files, name) = Resolve(path);
            var file = new FileInfo(files.PathOf(name));
            return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return null;
        }
    }

    /// <summary>Writes the text (UTF-8), replacing the file; a failure is logged and changes nothing.</summary>
    /// <returns>Whether the file now holds the text.</returns>
    public static bool Save(string content, string path)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Write(path, (files, name) => files.WriteText(name, content));
    }

    /// <summary>Writes the bytes, replacing the file; a failure is logged and changes nothing.</summary>
    /// <returns>Whether the file now holds the bytes.</returns>
    public static bool Save(byte[] content, string path)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Write(path, (files, name) => files.WriteBytes(name, content));
    }

    private static bool Write(string path, Action<FileStore, string> write)
    {
        try
        {
            var (files, name) = Resolve(path);
            write(files, name);
            return true;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Log.Error("[Persistence] could not write " + FullPath(path) + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The store that holds the path and the name inside it.</summary>
    private static (FileStore Files, string Name) Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!Path.IsPathRooted(path))
        {
            return (World.Current.Files, path);
        }

        var full = Path.GetFullPath(path);
        return (new FileStore(Path.GetDirectoryName(full)!), Path.GetFileName(full));
    }

    private static string FullPath(string path) =>
        Path.IsPathRooted(path) || !World.HasCurrent ? path : Path.Combine(World.Current.Files.Root, path);

    private static void LogMissing(string path) => Log.Error("File doesn't exist:\n" + FullPath(path));

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
