using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>
/// What the console reads of the players and changes for them; every change is recorded in the
/// audit log with the operator who made it. Lists are bounded: no page loads unbounded rows.
/// </summary>
public sealed class Moderation
{
    /// <summary>A search or a list never answers more rows than this.</summary>
    public const int MaxRows = 100;

    private const string HighScore = StatisticNames.HighScoreLog2;
    private readonly BackendCore core;
    /// <summary>A ban's reason is shown to the player: a sentence, not an essay.</summary>
    public const int MaxReasonLength = 200;

    private readonly Operators operators;
    private readonly BanList bans;

    internal Moderation(BackendCore core, Operators operators)
    {
        this.core = core;
        this.operators = operators;
        bans = new BanList(core.Store, core.Options.Clock);
    }

    /// <summary>A player's id as the API and the console write it.</summary>
    public static string IdText(long playerId) => PlayerIds.Format(playerId);

    public static bool TryReadId(string? text, out long playerId) => PlayerIds.TryParse(text, out playerId);

    /// <summary>Players whose id is the text, or whose login or display name starts with it.</summary>
    public Task<IReadOnlyList<PlayerMatch>> SearchPlayersAsync(string text, int count, CancellationToken cancellationToken = default)
    {
        var query = text.Trim();
        if (query.Length == 0)
        {
            return Task.FromResult<IReadOnlyList<PlayerMatch>>([]);
        }

        long? id = PlayerIds.TryParse(query, out var parsed) ? parsed : long.TryParse(query, NumberStyles.None, CultureInfo.InvariantCulture, out var plain) ? plain : null;
        return core.Store.SearchPlayersAsync(id, query.ToLowerInvariant(), Math.Clamp(count, 1, MaxRows), cancellationToken);
    }

    /// <summary>The player's newest dealt games first.</summary>
    public Task<IReadOnlyList<GameSummary>> RecentGamesAsync(long playerId, int count, CancellationToken cancellationToken = default) =>
        core.Store.RecentGamesAsync(playerId, Math.Clamp(count, 1, MaxRows), cancellationToken);

    /// <summary>The profiles of those players that exist.</summary>
    public Task<IReadOnlyDictionary<long, StoredProfile>> ProfilesAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken = default) =>
        core.Store.GetProfilesAsync(playerIds, cancellationToken);

    /// <summary>The player's entry on the leaderboard, or null when they have none.</summary>
    public Task<RankedScore?> EntryAsync(long playerId, CancellationToken cancellationToken = default) =>
        core.Index.GetAsync(HighScore, playerId, cancellationToken);

    /// <summary>
    /// Takes the player's entry off the leaderboard (their games stay, and a better verified game
    /// later ranks again), recorded with the operator and the value removed.
    /// </summary>
    public async Task<bool> RemoveEntryAsync(string operatorName, long playerId, CancellationToken cancellationToken = default)
    {
        var before = await core.Index.GetAsync(HighScore, playerId, cancellationToken).ConfigureAwait(false);
        if (before is null)
        {
            return false;
        }

        await core.Store.ReplaceStatisticAsync(playerId, HighScore, null, core.NowMs, cancellationToken).ConfigureAwait(false);
        await core.Index.ReplaceAsync(HighScore, playerId, null, 0, cancellationToken).ConfigureAwait(false);
        await core.Store.SetRankedGameAsync(playerId, null, cancellationToken).ConfigureAwait(false);
        await operators.RecordAsync(
            operatorName,
            "leaderboard.remove-entry",
            PlayerIds.Format(playerId),
            $"{{\"statistic\":\"{HighScore}\",\"value\":{before.Value.Value.ToString(CultureInfo.InvariantCulture)},\"rank\":{(before.Value.Rank + 1).ToString(CultureInfo.InvariantCulture)}}}",
            null,
            cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>The reason the player is banned for, or null when they are not.</summary>
    public ValueTask<string?> BanReasonAsync(string playerId, CancellationToken cancellationToken = default) =>
        PlayerIds.TryParse(playerId, out var id) ? bans.ReasonOfAsync(id, cancellationToken) : ValueTask.FromResult<string?>(null);

    /// <summary>
    /// Bans the player: every call of theirs is refused with the reason, and their entry leaves the
    /// leaderboard while the ban lasts (their stored results stay, for the unban).
    /// </summary>
    public async Task BanAsync(string operatorName, long playerId, string reason, CancellationToken cancellationToken = default)
    {
        var text = reason.Trim();
        if (text.Length is 0 or > MaxReasonLength || text.Any(char.IsControl))
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"A ban needs a reason of 1 to {MaxReasonLength} characters on one line.");
        }

        var before = await bans.ReasonOfAsync(playerId, cancellationToken).ConfigureAwait(false);
        await core.Store.SetBanAsync(playerId, text, operatorName, core.NowMs, cancellationToken).ConfigureAwait(false);
        await bans.RefreshAsync(cancellationToken).ConfigureAwait(false);
        await core.Index.ReplaceAsync(HighScore, playerId, null, 0, cancellationToken).ConfigureAwait(false);
        await operators.RecordAsync(operatorName, "player.ban", PlayerIds.Format(playerId), before, text, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Lifts the player's ban; their stored best is on the leaderboard again.</summary>
    public async Task<bool> UnbanAsync(string operatorName, long playerId, CancellationToken cancellationToken = default)
    {
        var before = await bans.ReasonOfAsync(playerId, cancellationToken).ConfigureAwait(false);
        if (!await core.Store.SetBanAsync(playerId, null, operatorName, core.NowMs, cancellationToken).ConfigureAwait(false))
        {
            return false;
        }

        await bans.RefreshAsync(cancellationToken).ConfigureAwait(false);
        if (await core.Store.FindStatisticAsync(playerId, HighScore, cancellationToken).ConfigureAwait(false) is { } row)
        {
            await core.Index.ReplaceAsync(HighScore, playerId, row.Value, row.Sequence, cancellationToken).ConfigureAwait(false);
        }

        await operators.RecordAsync(operatorName, "player.unban", PlayerIds.Format(playerId), before, null, cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>The installations the player's events came from, the most recently heard first.</summary>
    public Task<IReadOnlyList<PlayerInstallation>> InstallationsAsync(long playerId, int count, CancellationToken cancellationToken = default) =>
        core.Store.PlayerInstallationsAsync(playerId, Math.Clamp(count, 1, MaxRows), cancellationToken);

    /// <summary>
    /// Writes everything stored about the player as one JSON document (never a password's or a
    /// token's hash), recorded with the operator who took it; false when there is no such player.
    /// </summary>
    public async Task<bool> ExportAsync(string operatorName, long playerId, Stream output, CancellationToken cancellationToken = default)
    {
        if (!(await core.Store.GetProfilesAsync([playerId], cancellationToken).ConfigureAwait(false)).ContainsKey(playerId))
        {
            return false;
        }

        await operators.RecordAsync(operatorName, "player.export", PlayerIds.Format(playerId), null, null, cancellationToken).ConfigureAwait(false);
        await using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteString("player", PlayerIds.Format(playerId));
        writer.WriteString("exportedAt", core.Now);
        writer.WritePropertyName("tables");
        await core.Store.ExportPlayerAsync(playerId, writer, cancellationToken).ConfigureAwait(false);
        writer.WriteEndObject();
        await writer.FlushAsync(cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Deletes the player and everything stored about them (a privacy request): their rows in every
    /// table, their leaderboard entries and what the caches hold of them. The counts by day and
    /// group, which name nobody, stay. The audit log keeps how many rows of each table went.
    /// </summary>
    public async Task<bool> DeletePlayerAsync(string operatorName, long playerId, CancellationToken cancellationToken = default)
    {
        var deleted = await core.Store.DeletePlayerAsync(playerId, cancellationToken).ConfigureAwait(false);
        if (!deleted.Found)
        {
            return false;
        }

        core.Sessions.RemoveAll(deleted.RemovedTokens);
        await core.Profiles.ForgetAsync(playerId).ConfigureAwait(false);
        foreach (var statistic in StatisticNames.All)
        {
            await core.Index.ReplaceAsync(statistic, playerId, null, 0, CancellationToken.None).ConfigureAwait(false);
        }

        await bans.RefreshAsync(CancellationToken.None).ConfigureAwait(false);
        var rows = string.Join(',', deleted.Rows.Where(r => r.Value > 0).OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"\"{r.Key}\":{r.Value.ToString(CultureInfo.InvariantCulture)}"));
        await operators.RecordAsync(operatorName, "player.delete", PlayerIds.Format(playerId), $"{{{rows}}}", null, CancellationToken.None).ConfigureAwait(false);
        return true;
    }
}
