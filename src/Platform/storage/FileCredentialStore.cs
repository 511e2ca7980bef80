using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Device;

namespace Platform.Storage;

/// <summary>
/// Secrets in a file of their own, readable and writable only by the user (mode 0600 where
/// the system has modes, also for a file found with a wider mode), written atomically like
/// every other file. Values never reach the log. A damaged store is copied aside (as
/// "name.broken-yyyyMMdd-HHmmss.ext", just as private) before anything replaces it, and the
/// entries that can still be read are kept; one that cannot be read answers nothing and
/// refuses writes, so a passing fault cannot wipe a secret. Nothing here throws for a file
/// fault: a write that fails says so by its result, and the fault is logged once.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // a store holds a few short entries
    private const int MaxBytes = 1 << 20;

    private readonly string path;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private bool faultReported;
    private bool damageKept;

    public FileCredentialStore(string path)
        : this(path, () => DateTime.UtcNow)
    {
    }

    internal FileCredentialStore(string path, Func<DateTime> utcNow)
    {
        this.path = Path.GetFullPath(path);
        this.utcNow = utcNow;
    }

    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            return TryLoad(out var all) && all.TryGetValue(name, out var v) ? v : null;
        }
    }

    public bool Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (!TryLoad(out var all))
            {
                return false;
            }

            all[name] = value;
            return TrySave(all);
        }
    }

    public bool Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            return TryLoad(out var all) && all.Remove(name) && TrySave(all);
        }
    }

    private bool TryLoad(out Dictionary<string, string> all)
    {
        all = [];
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return true;
            }

            RestrictMode();
            var text = BoundedFile.ReadAllText(path, MaxBytes);
            if (!TryParse(text, all))
            {
                KeepDamagedCopy(text);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFault($"the credential store '{path}' cannot be read ({e.Message}); nothing is kept in it this run");
            return false;
        }
    }

    /// <summary>
    /// Takes every entry that is a text, and a whole number as its digits (as an older save's
    /// password is read); false when the store is not wholly text entries.
    /// </summary>
    private static bool TryParse(string text, Dictionary<string, string> all)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            var whole = true;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    all[entry.Name] = entry.Value.GetString()!;
                    continue;
                }

                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt64(out var number))
                {
                    all[entry.Name] = number.ToString(CultureInfo.InvariantCulture);
                }

                whole = false;
            }

            return whole;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void KeepDamagedCopy(string text)
    {
        if (damageKept)
        {
            return;
        }

        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path) + ".broken-" + utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var extension = Path.GetExtension(path);
        var copy = Path.Combine(folder, stem + extension);
        for (var n = 2; File.Exists(copy); n++)
        {
            copy = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + extension);
        }

        // the copy is written before anything can replace the store; if it cannot be, the store
        // is not replaced either
        AtomicFile.Write(copy, Encoding.UTF8.GetBytes(text), OwnerOnly);
        damageKept = true;
        Log.Warning($"the credential store '{path}' is damaged; it is kept as '{copy}' and the entries that could be read stay");
    }

    private void RestrictMode()
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private bool TrySave(Dictionary<string, string> all)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(FlatJson.Write(all.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)))), OwnerOnly);
            damageKept = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFault($"the credential store '{path}' cannot be written ({e.Message}); nothing new is kept in it this run");
            return false;
        }
    }

    private void ReportFault(string message)
    {
        if (!faultReported)
        {
            faultReported = true;
            Log.Error(message);
        }
    }
}
