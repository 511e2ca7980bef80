using System.Globalization;
using System.Text.Json;
using Platform.Device;
using Platform.Sdk.Server;
using Platform.Storage;
using Quillmoor.Contracts;

namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// Remote configuration from the makers' server. The last good copy the server sent is kept in
/// the data folder ("remote-config-server.json", written whole or not at all) and is active from
/// the start; without one the local defaults answer. A fetch asks with the copy's tag (an answer
/// "not modified" keeps the copy), stores a new copy, and takes the test group the answer names
/// as "cohort_name". The fetch waits for the player to be signed in only as long as
/// <see cref="SignInPatience"/> and the whole fetch lasts at most <see cref="FetchPatience"/>, so a
/// server that is slow or away never holds the start for long: the fetch then completes with the
/// copy, and asks again once the player is signed in (and again, less and less often, while the
/// server fails); values that land so are active from then on and announced through <see cref="Landed"/>.
/// </summary>
public sealed class ServerRemoteConfigProvider : IRemoteConfigProvider
{
    public const string CopyFile = "remote-config-server.json";
    public const string CohortKey = "cohort_name";
    private const string Tag = "[ServerRemoteConfig] ";

    private readonly IMakersClient server;
    private readonly Func<bool> signedIn;
    private readonly FileStore dataFolder;
    private readonly Action<Action> postToGameThread;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly LogSinks log;
    private readonly Copy? copy;
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private int lateAsked;

    /// <param name="server">The makers' client of the game server.</param>
    /// <param name="signedIn">Whether the player is signed in on it now; asked from other threads.</param>
    /// <param name="dataFolder">Where the last good copy is kept.</param>
    /// <param name="postToGameThread">Runs an action on the game thread.</param>
    public ServerRemoteConfigProvider(IMakersClient server, Func<bool> signedIn, FileStore dataFolder, Action<Action> postToGameThread)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(signedIn);
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(postToGameThread);
        this.server = server;
        this.signedIn = signedIn;
        this.dataFolder = dataFolder;
        this.postToGameThread = postToGameThread;
        log = Log.Current;
        copy = ReadCopy();
        if (copy is not null)
        {
            active = copy.Values;
        }
    }

    /// <summary>Raised on the game thread when values fetched after the fetch's completion become active.</summary>
    public event Action? Landed;

    public TimeSpan SignInPatience { get; init; } = TimeSpan.FromSeconds(4);

    public TimeSpan FetchPatience { get; init; } = TimeSpan.FromSeconds(6);

    /// <summary>How long fetches after the completion go on (waiting for the sign-in, asking a failing server again) before they give up for this run.</summary>
    public TimeSpan LatePatience { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Whether fetched values (from the server in this run) are active.</summary>
    public bool HasFetched { get; private set; }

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
            var waited = await WaitForSignIn(SignInPatience).ConfigureAwait(false);
            var (values, failure) = waited ? await FetchAsync().ConfigureAwait(false) : (null, "the player is not signed in yet");
            postToGameThread(() => Complete(done, values, failure));
            if (values is null)
            {
                AskLater();
            }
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

    /// <summary>The values of an answer as the getters read them; the answer's group is the cohort.</summary>
    internal static Dictionary<string, string> ValuesOf(ConfigAnswer answer)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in answer.Values ?? new Dictionary<string, JsonElement>())
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    values[key] = value.GetString()!;
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    values[key] = value.ValueKind == JsonValueKind.True ? "true" : "false";
                    break;
                case JsonValueKind.Number:
                    values[key] = value.GetRawText();
                    break;
            }
        }

        if (!string.IsNullOrEmpty(answer.Group))
        {
            values[CohortKey] = answer.Group;
        }

        return values;
    }

    private async Task<bool> WaitForSignIn(TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        for (var looks = 0; !signedIn(); looks++)
        {
            if (DateTime.UtcNow >= until)
            {
                return false;
            }

            // often while the start waits, seldom once it has gone on
            await Task.Delay(looks < 40 ? 25 : 250).ConfigureAwait(false);
        }

        return true;
    }

    private async Task<(Dictionary<string, string>? Values, string Failure)> FetchAsync()
    {
        using var patience = new CancellationTokenSource(FetchPatience);
        try
        {
            var fetched = await server.GetConfigAsync(copy?.ETag, patience.Token).ConfigureAwait(false);
            if (fetched is null)
            {
                return copy is not null ? (copy.Values, string.Empty) : (null, "the server answered 'not modified' to a copy the game does not hold");
            }

            var values = ValuesOf(fetched.Config);
            Keep(fetched, values);
            return (values, string.Empty);
        }
        catch (OperationCanceledException)
        {
            return (null, $"the server did not answer within {FetchPatience.TotalSeconds:0} s");
        }
        catch (Backend.BackendCallException e)
        {
            return (null, e.Message);
        }
    }

    private void AskLater()
    {
        if (Interlocked.Exchange(ref lateAsked, 1) == 1)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            var until = DateTime.UtcNow + LatePatience;
            Dictionary<string, string>? values = null;
            for (var tries = 0; values is null; tries++)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !await WaitForSignIn(left).ConfigureAwait(false))
                {
                    log.Info($"{Tag}no configuration could be fetched in this run; the values stay as they are");
                    return;
                }

                string failure;
                (values, failure) = await FetchAsync().ConfigureAwait(false);
                if (values is null)
                {
                    // the server is there but failing: asked again less and less often
                    var pause = TimeSpan.FromSeconds(Math.Min(60, 2 << Math.Min(tries, 5)) / 2.0);
                    log.Info($"{Tag}the fetch failed ({failure}); tried again in {pause.TotalSeconds:0} s");
                    await Task.Delay(pause).ConfigureAwait(false);
                }
            }

            postToGameThread(() =>
            {
                active = values;
                HasFetched = true;
                log.Info($"{Tag}{values.Count} values fetched after the start and active");
                Landed?.Invoke();
            });
        });
    }

    private void Complete(TaskCompletionSource<bool> done, Dictionary<string, string>? values, string failure)
    {
        if (values is not null)
        {
            active = values;
            HasFetched = true;
            log.Info($"{Tag}{values.Count} values fetched and active");
            done.SetResult(true);
            return;
        }

        log.Info(copy is not null
            ? $"{Tag}no fetch now ({failure}); the copy of version {copy.Version.ToString(CultureInfo.InvariantCulture)} stands"
            : $"{Tag}no fetch now ({failure}); the local defaults stand");
        done.SetException(new IOException(failure));
    }

    private void Keep(ConfigFetch fetched, Dictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("etag", fetched.ETag);
            json.WriteNumber("version", fetched.Config.Version);
            json.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        try
        {
            dataFolder.WriteBytes(CopyFile, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Tag}the configuration cannot be kept for the next start: {e.Message}");
        }
    }

    private Copy? ReadCopy()
    {
        if (!dataFolder.Exists(CopyFile))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(dataFolder.ReadText(CopyFile));
            var root = document.RootElement;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.GetProperty("values").EnumerateObject())
            {
                values[member.Name] = member.Value.GetString() ?? throw new InvalidDataException($"'{member.Name}' is not a text");
            }

            var etag = root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return new Copy(etag, root.GetProperty("version").GetInt64(), values);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or InvalidDataException or FormatException)
        {
            log.Warning($"{Tag}{CopyFile} cannot be read ({e.Message}); the local defaults stand until a fetch");
            return null;
        }
    }

    private sealed record Copy(string? ETag, long Version, Dictionary<string, string> Values);
}
