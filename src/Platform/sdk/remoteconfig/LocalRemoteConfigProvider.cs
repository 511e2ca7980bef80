using System.Globalization;
using System.Text.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;

namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// Remote configuration from one JSON object of key-value pairs, read from the file or web
/// address given by the option <c>--remote-config</c>, else from "remote-config.json" in the
/// data folder. Without a source, or with one that cannot be read, the fetch fails and the
/// values active before stay. Fetched values live for the run only.
/// </summary>
public sealed class LocalRemoteConfigProvider : IRemoteConfigProvider
{
    public const string OptionName = "remote-config";
    public const string FileName = "remote-config.json";

    // a configuration is a handful of keys; anything near this size is not one
    internal const int MaxBytes = 1 << 20;

    private readonly string? source;
    private readonly FileStore? dataFolder;
    private readonly Action<Action> postToGameThread;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);

    /// <param name="source">A file path or an http(s) address; null to look in <paramref name="dataFolder"/>.</param>
    /// <param name="dataFolder">Where "remote-config.json" is looked for when no source is given.</param>
    /// <param name="postToGameThread">Runs an action on the game thread; the fetch hands its result over through it.</param>
    public LocalRemoteConfigProvider(string? source, FileStore? dataFolder, Action<Action> postToGameThread)
    {
        ArgumentNullException.ThrowIfNull(postToGameThread);
        this.source = string.IsNullOrWhiteSpace(source) ? null : source.Trim();
        this.dataFolder = dataFolder;
        this.postToGameThread = postToGameThread;
    }

    /// <summary>The provider of a running world: its option, its data folder, its game thread.</summary>
    public static LocalRemoteConfigProvider ForWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Options.TryGetValue(OptionName, out var option);
        return new LocalRemoteConfigProvider(option, world.Files, world.Post);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var (key, value) in defaults)
        {
            this.defaults[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? string.Empty,
            };
        }
    }

    public Task<bool> FetchAndActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        _ = Task.Run(async () =>
        {
            var (values, failure) = await FetchAsync().ConfigureAwait(false);
            postToGameThread(() => Complete(done, values, failure));
        });
        return done.Task;
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (active.TryGetValue(key, out var fetched))
        {
            return new RemoteConfigValue(fetched, RemoteConfigValueSource.Remote);
        }

        return defaults.TryGetValue(key, out var local)
            ? new RemoteConfigValue(local, RemoteConfigValueSource.Default)
            : RemoteConfigValue.Missing;
    }

    /// <summary>
    /// The key-value pairs of a configuration text: strings as they are, numbers as written,
    /// booleans as "true" or "false"; null values are left out. Text that is not JSON is an
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    internal static Dictionary<string, string> Parse(string text)
    {
        try
        {
            return Values(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static Dictionary<string, string> Values(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("it does not hold a JSON object");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Null:
                    values.Remove(member.Name);
                    break;
                case JsonValueKind.String:
                    values[member.Name] = member.Value.GetString()!;
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    values[member.Name] = member.Value.ValueKind == JsonValueKind.True ? "true" : "false";
                    break;
                default:
                    values[member.Name] = member.Value.GetRawText();
                    break;
            }
        }

        return values;
    }

    private async Task<(Dictionary<string, string>? Values, string Failure)> FetchAsync()
    {
        var (where, shown) = ResolveSource();
        if (where is null)
        {
            return (null, string.Empty);
        }

        try
        {
            return (Parse(await ReadAsync(where).ConfigureAwait(false)), string.Empty);
        }
        // names no type of the JSON or HTTP libraries: with nothing to read, neither is loaded
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException
            or InvalidDataException or NotSupportedException or ArgumentException)
        {
            return (null, $"{shown} could not be read: {e.Message}");
        }
    }

    /// <summary>Where to read from, and how to name it in the log (web addresses without user or query).</summary>
    private (object? Where, string Shown) ResolveSource()
    {
        if (source is not null)
        {
            if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                return (uri, uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped));
            }

            var path = Path.GetFullPath(source);
            return (path, path);
        }

        if (dataFolder is not null && dataFolder.Exists(FileName))
        {
            var path = dataFolder.PathOf(FileName);
            return (path, path);
        }

        return (null, string.Empty);
    }

    private static async Task<string> ReadAsync(object where)
    {
        if (where is Uri uri)
        {
            return await WebConfigReader.ReadAsync(uri).ConfigureAwait(false);
        }

        // a pipe or a device reports no length: only a bounded read of a regular file is safe
        return BoundedFile.ReadAllText((string)where, MaxBytes);
    }

    private void Complete(TaskCompletionSource<bool> done, Dictionary<string, string>? values, string failure)
    {
        if (values is not null)
        {
            active = values;
            Log.Info($"[LocalRemoteConfig] {values.Count} values fetched and active");
            done.SetResult(true);
            return;
        }

        if (failure.Length == 0)
        {
            failure = $"no source (neither --{OptionName} nor {FileName} in the data folder)";
            Log.Info($"[LocalRemoteConfig] nothing to fetch: {failure}; the local defaults stand");
        }
        else
        {
            Log.Warning($"[LocalRemoteConfig] fetch failed: {failure}; the values active before stay");
        }

        done.SetException(new IOException(failure));
    }
}
