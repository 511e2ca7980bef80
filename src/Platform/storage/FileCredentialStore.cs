using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Device;

namespace Platform.Storage;

/// <summary>
/// Secrets in a file of their own, readable and writable only by the user (mode 0600 where
/// the system has modes, also for a file found with a wider mode), written atomically like
/// every other file, and kept in two generations: before each write the last store that was
/// read whole is kept as "name.previous.ext", so a store that is cut short or garbled (a disk
/// fault, an editor) falls back to the generation before it instead of losing every secret.
/// Values never reach the log. A damaged store is copied aside (as
/// "name.broken-yyyyMMdd-HHmmss.ext", just as private) before anything replaces it, and the
/// entries that can still be read are kept; one that cannot be read answers nothing and
/// refuses writes, so a passing fault cannot wipe a secret. Nothing here throws for a file
/// fault: a write that fails says so by its result, the fault is logged once, and
/// <see cref="IsFailing"/> tells until the store works again.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // a store holds a few short entries
    private const int MaxBytes = 1 << 20;

    private readonly string path;
    private readonly string previousPath;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private bool faultReported;
    private bool damageKept;
    private bool fellBackTold;

    // the text of the store as last read whole or written: the generation kept before the next write
    private string? wholeText;

    public FileCredentialStore(string path)
        : this(path, () => DateTime.UtcNow)
    {
    }

    internal FileCredentialStore(string path, Func<DateTime> utcNow)
    {
        this.path = Path.GetFullPath(path);
        previousPath = Path.Combine(Path.GetDirectoryName(this.path)!, Path.GetFileNameWithoutExtension(this.path) + ".previous" + Path.GetExtension(this.path));
        this.utcNow = utcNow;
    }

    /// <inheritdoc/>
    public bool IsFailing { get; private set; }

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
                // a store that is gone while its generation before it is there lost its last write at most
                return TryPrevious(all, "is missing") || Loaded(null);
            }

            RestrictMode();
            var text = BoundedFile.ReadAllText(path, MaxBytes);
            switch (TryParse(text, all))
            {
                case Parsed.Whole:
                    return Loaded(text);
                case Parsed.InPart:
                    KeepDamagedCopy(text);
                    return Loaded(null);
                default:
                    KeepDamagedCopy(text);
                    all.Clear();
                    return TryPrevious(all, "is damaged") || Loaded(null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFault($"the credential store '{path}' cannot be read ({e.Message}); nothing is kept in it this run");
            return false;
        }
    }

    private bool Loaded(string? text)
    {
        if (text is not null)
        {
            wholeText = text;
        }

        IsFailing = false;
        return true;
    }

    /// <summary>Takes the entries of the generation before, when it can be read whole.</summary>
    private bool TryPrevious(Dictionary<string, string> all, string what)
    {
        string text;
        try
        {
            if (!File.Exists(previousPath))
            {
                return false;
            }

            text = BoundedFile.ReadAllText(previousPath, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var previous = new Dictionary<string, string>(StringComparer.Ordinal);
        if (TryParse(text, previous) != Parsed.Whole)
        {
            return false;
        }

        foreach (var (name, value) in previous)
        {
            all[name] = value;
        }

        if (!fellBackTold)
        {
            fellBackTold = true;
            Log.Warning($"the credential store '{path}' {what}; the generation before it, '{previousPath}', is used");
        }

        return Loaded(text);
    }

    /// <summary>
    /// Takes every entry that is a text, and a whole number as its digits (as an older save's
    /// password is read); tells whether the store was wholly text entries, an object with other
    /// entries too, or no JSON object at all (cut short, garbled).
    /// </summary>
    private static Parsed TryParse(string text, Dictionary<string, string> all)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Parsed.None;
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

            return whole ? Parsed.Whole : Parsed.InPart;
        }
        catch (JsonException)
        {
            return Parsed.None;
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
            var text = FlatJson.Write(all.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)));
            if (wholeText is { } before && before != text)
            {
                AtomicFile.Write(previousPath, Encoding.UTF8.GetBytes(before), OwnerOnly);
            }

            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), OwnerOnly);
            wholeText = text;
            damageKept = false;
            IsFailing = false;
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
        IsFailing = true;
        if (!faultReported)
        {
            faultReported = true;
            Log.Error(message);
        }
    }

    private enum Parsed
    {
        None,
        InPart,
        Whole,
    }
}
