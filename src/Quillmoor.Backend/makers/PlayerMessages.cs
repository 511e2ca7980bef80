using System.Globalization;

namespace Quillmoor.Backend;

/// <summary>
/// Messages of the makers to players: sent to everyone, one player or a test group for a time,
/// fetched by the game while they are due, and counted as each player's game shows them, once.
/// </summary>
public sealed class PlayerMessages
{
    public const int MaxTitle = 80;

    public const int MaxText = 1000;

    public const int MaxLink = 500;

    /// <summary>The most messages a player is given in one fetch.</summary>
    public const int MaxDue = 20;

    private readonly BackendCore core;
    private readonly RemoteConfiguration config;

    internal PlayerMessages(BackendCore core, RemoteConfiguration config)
    {
        this.core = core;
        this.config = config;
    }

    /// <summary>Checks and stores a message; each refusal names the part it is about.</summary>
    public Task<StoredMessage> SendAsync(MessageDraft draft, string actor, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var title = Text(draft.Title, "title", MaxTitle);
        var text = Text(draft.Text, "text", MaxText);
        string? link = null;
        if (!string.IsNullOrEmpty(draft.Link))
        {
            if (draft.Link.Length > MaxLink || !Uri.TryCreate(draft.Link, UriKind.Absolute, out var address) || address.Scheme is not ("https" or "http"))
            {
                throw BackendException.InvalidField("link", $"'link' must be an http or https address of at most {MaxLink} characters");
            }

            link = draft.Link;
        }

        var target = draft.Target switch
        {
            MessageTarget.All => null,
            MessageTarget.Player when PlayerIds.TryParse(draft.TargetValue, out var player) => PlayerIds.Format(player),
            MessageTarget.Player => throw BackendException.InvalidField("target", "'target' must be a player id of 16 hexadecimal digits"),
            MessageTarget.Group when draft.TargetValue is { Length: > 0 and <= ConfigDocument.MaxNameLength } group && group.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') => group,
            MessageTarget.Group => throw BackendException.InvalidField("target", "'target' must be the name of a test group"),
            _ => throw BackendException.InvalidField("target", "'target' must be everyone, a player or a test group"),
        };
        if (draft.Ends <= draft.Starts)
        {
            throw BackendException.InvalidField("ends", "'ends' must be after 'starts'");
        }

        var who = actor?.Trim();
        if (string.IsNullOrEmpty(who) || who.Length > 64 || who.Any(char.IsControl))
        {
            throw BackendException.InvalidField("by", "Who sends the message must be 1 to 64 characters without control characters");
        }

        return core.Store.AddMessageAsync(
            new StoredMessage(0, title, text, link, draft.Target, target, draft.Starts.ToUnixTimeMilliseconds(), draft.Ends.ToUnixTimeMilliseconds(), who, core.NowMs, 0),
            cancellationToken);
    }

    /// <summary>The messages not ended yet (or ended within <paramref name="endedWithin"/>), newest first, with the players they were shown to.</summary>
    public Task<IReadOnlyList<StoredMessage>> ListAsync(TimeSpan endedWithin, int count = 100, CancellationToken cancellationToken = default) =>
        core.Store.ListMessagesAsync((core.Now - endedWithin).ToUnixTimeMilliseconds(), Math.Clamp(count, 1, 1000), cancellationToken);

    /// <summary>The player's messages that are due and not yet shown to them, oldest first.</summary>
    public async Task<IReadOnlyList<PlayerMessage>> DueAsync(string playerId, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var group = await config.GroupOfAsync(playerId, cancellationToken).ConfigureAwait(false);
        var due = await core.Store.DueMessagesAsync(player, group ?? string.Empty, core.NowMs, MaxDue, cancellationToken).ConfigureAwait(false);
        return [.. due.Select(m => new PlayerMessage(
            m.Id.ToString(CultureInfo.InvariantCulture),
            m.Title,
            m.Text,
            m.Link,
            DateTimeOffset.FromUnixTimeMilliseconds(m.StartsAt),
            DateTimeOffset.FromUnixTimeMilliseconds(m.EndsAt)))];
    }

    /// <summary>Records that the player's game showed the message; again changes nothing. An unknown id is <see cref="BackendErrorCode.NotFound"/>.</summary>
    public async Task MarkShownAsync(string playerId, string messageId, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        if (!long.TryParse(messageId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0
            || !await core.Store.MarkMessageShownAsync(id, player, core.NowMs, cancellationToken).ConfigureAwait(false))
        {
            throw new BackendException(BackendErrorCode.NotFound, "There is no message of that id.");
        }
    }

    private static string Text(string? text, string field, int max)
    {
        var trimmed = text?.Trim() ?? string.Empty;
        if (trimmed.Length == 0 || trimmed.Length > max)
        {
            throw BackendException.InvalidField(field, $"'{field}' must be 1 to {max} characters");
        }

        if (trimmed.Any(c => char.IsControl(c) && c != '\n'))
        {
            throw BackendException.InvalidField(field, $"'{field}' holds control characters");
        }

        return trimmed;
    }
}
