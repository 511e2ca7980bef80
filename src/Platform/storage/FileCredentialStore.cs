using System.Text;
using System.Text.Json;
using Platform.Device;

namespace Platform.Storage;

/// <summary>
/// Secrets in a file of their own, readable and writable only by the user (mode 0600 where
/// the system has modes, also for a file found with a wider mode), written atomically like
/// every other file. Values never reach the log. A store that cannot be parsed holds nothing
/// and is replaced on the next write; one that cannot be read answers nothing and refuses
/// writes, so a passing fault cannot wipe a secret.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string path;
    private readonly object gate = new();

    public FileCredentialStore(string path)
    {
        this.path = Path.GetFullPath(path);
    }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            try
            {
                return Load().TryGetValue(name, out var v) ? v : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"the credential store '{path}' cannot be read ({e.Message})");
                return null;
            }
        }
    }

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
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
        ArgumentNullException.ThrowIfNull(name);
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

        RestrictMode();
        var text = File.ReadAllText(path, Encoding.UTF8);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
        }
        catch (JsonException)
        {
            Log.Warning($"the credential store '{path}' is damaged; it starts empty and is replaced on the next write");
            return [];
        }
    }

    private void RestrictMode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private void Save(Dictionary<string, string> all) =>
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(all)), OwnerOnly);
}
