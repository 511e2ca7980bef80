using System.Globalization;

namespace Quillmoor.Backend;

/// <summary>
/// The remote configuration: versions that are checked against the keys' schema when they are
/// made, one of them published, and a record of every change with who made it and when. The
/// published version is read again every few seconds, so every instance serves a new one soon.
/// </summary>
public sealed class RemoteConfiguration
{
    /// <summary>How long an instance serves the published version it read before it looks again.</summary>
    public static readonly TimeSpan RereadAfter = TimeSpan.FromSeconds(5);

    private readonly BackendCore core;
    private readonly SemaphoreSlim reading = new(1, 1);
    private volatile Published? published;

    internal RemoteConfiguration(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>Checks a document and stores it as a new version, not yet published.</summary>
    public async Task<ConfigVersion> CreateVersionAsync(ConfigDocument document, string actor, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(document);
        var checkedDocument = document.Checked();
        return await core.Store.AddConfigVersionAsync(checkedDocument.ToJson(), Actor(actor), core.NowMs, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The document of a version, the latest one for null; empty when there is none yet.</summary>
    public async Task<(ConfigVersion? Version, ConfigDocument Document)> GetVersionAsync(long? version, CancellationToken cancellationToken = default)
    {
        var stored = version is { } number
            ? await core.Store.GetConfigVersionAsync(number, cancellationToken).ConfigureAwait(false) ?? throw NoVersion(number)
            : await core.Store.LatestConfigVersionAsync(cancellationToken).ConfigureAwait(false);
        return (stored, stored is null ? ConfigDocument.Empty : ConfigDocument.Parse(stored.Document));
    }

    /// <summary>The published version's number, 0 when none has been.</summary>
    public Task<long> PublishedVersionAsync(CancellationToken cancellationToken = default) => core.Store.PublishedConfigAsync(cancellationToken);

    /// <summary>Publishes a version (the latest for null); players get it at their next fetch.</summary>
    public async Task<long> PublishAsync(long? version, string actor, CancellationToken cancellationToken = default)
    {
        var number = version ?? (await core.Store.LatestConfigVersionAsync(cancellationToken).ConfigureAwait(false))?.Version
            ?? throw new BackendException(BackendErrorCode.NotFound, "There is no configuration version to publish yet.");
        await core.Store.PublishConfigAsync(number, "published", Actor(actor), core.NowMs, cancellationToken).ConfigureAwait(false);
        published = null;
        return number;
    }

    /// <summary>
    /// Publishes again the version that was published before the current one was (or
    /// <paramref name="to"/>); rolling back again goes further back. Answers the version now published.
    /// </summary>
    public async Task<long> RollbackAsync(string actor, long? to = null, CancellationToken cancellationToken = default)
    {
        var current = await core.Store.PublishedConfigAsync(cancellationToken).ConfigureAwait(false);
        var target = to;
        if (target is null)
        {
            var history = await core.Store.ConfigHistoryAsync(int.MaxValue, cancellationToken).ConfigureAwait(false);
            target = history.FirstOrDefault(c => c.Action == "published" && c.Version == current)?.Previous
                ?? throw new BackendException(BackendErrorCode.NotFound, current == 0 ? "No configuration is published." : $"Version {current} was published first; there is none before it to roll back to.");
        }

        await core.Store.PublishConfigAsync(target.Value, "rolled back", Actor(actor), core.NowMs, cancellationToken).ConfigureAwait(false);
        published = null;
        return target.Value;
    }

    /// <summary>Every recorded change, newest first, at most <paramref name="count"/>.</summary>
    public Task<IReadOnlyList<ConfigChange>> HistoryAsync(int count = 100, CancellationToken cancellationToken = default) =>
        core.Store.ConfigHistoryAsync(Math.Clamp(count, 1, 10_000), cancellationToken);

    /// <summary>The published configuration as the player gets it, with its tag.</summary>
    public async Task<PlayerConfig> ForPlayerAsync(string playerId, CancellationToken cancellationToken = default)
    {
        PlayerIds.Parse(playerId);
        var current = await CurrentAsync(cancellationToken).ConfigureAwait(false);
        var group = current.Document.GroupOf(playerId);
        var tag = group is null
            ? string.Create(CultureInfo.InvariantCulture, $"\"{current.Version}\"")
            : string.Create(CultureInfo.InvariantCulture, $"\"{current.Version}-{group.Name}\"");
        return new PlayerConfig(new ConfigAnswer(current.Version, group?.Name, current.Document.ValuesFor(group)), tag);
    }

    /// <summary>The player's test group in the published configuration, or null outside every test.</summary>
    public async Task<string?> GroupOfAsync(string playerId, CancellationToken cancellationToken = default) =>
        (await CurrentAsync(cancellationToken).ConfigureAwait(false)).Document.GroupOf(playerId)?.Name;

    private async Task<Published> CurrentAsync(CancellationToken cancellationToken)
    {
        if (published is { } fresh && core.Now - fresh.ReadAt < RereadAfter)
        {
            return fresh;
        }

        await reading.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (published is { } again && core.Now - again.ReadAt < RereadAfter)
            {
                return again;
            }

            var readAt = core.Now;
            var number = await core.Store.PublishedConfigAsync(cancellationToken).ConfigureAwait(false);
            var document = published is { } old && old.Version == number
                ? old.Document
                : number == 0 ? ConfigDocument.Empty
                : ConfigDocument.Parse((await core.Store.GetConfigVersionAsync(number, cancellationToken).ConfigureAwait(false) ?? throw NoVersion(number)).Document);
            var read = new Published(number, document, readAt);
            published = read;
            return read;
        }
        finally
        {
            reading.Release();
        }
    }

    private static string Actor(string actor)
    {
        var trimmed = actor?.Trim() ?? string.Empty;
        if (trimmed.Length is 0 or > 64 || trimmed.Any(char.IsControl))
        {
            throw BackendException.InvalidField("by", "Who makes the change must be 1 to 64 characters without control characters");
        }

        return trimmed;
    }

    private static BackendException NoVersion(long version) => new(BackendErrorCode.NotFound, $"There is no configuration version {version}.");

    private sealed record Published(long Version, ConfigDocument Document, DateTimeOffset ReadAt);
}
