using System.Text;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// Secrets in a file of their own, readable and writable only by the user (mode 0600 where
/// the system has modes), written atomically like every other file.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private readonly string path;
    private readonly object gate = new();

    public FileCredentialStore(string path)
    {
        this.path = Path.GetFullPath(path);
    }

    public string? Get(string name)
    {
        lock (gate)
        {
            return Load().TryGetValue(name, out var v) ? v : null;
        }
    }

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            var all = Load();
            all[name] = value;
            Save(all);
        }
    }

    public bool Delete(string name)
    {
        lock (gate)
        {
            var all = Load();
            if (!all.Remove(name))
            {
                return false;
            }

            Save(all);
            return true;
        }
    }

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8)) ?? [];
        }
        catch (JsonException)
        {
            // an unreadable store holds nothing we can use; it is replaced on the next write
            return [];
        }
    }

    private void Save(Dictionary<string, string> all)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(all)));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
