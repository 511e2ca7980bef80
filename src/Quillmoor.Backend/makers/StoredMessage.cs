namespace Quillmoor.Backend;

/// <summary>
/// A message to players as stored: its target (everyone, one player by id, or a test group by
/// name), the times it is shown between (Unix milliseconds), who sent it, and how many players
/// it was shown to.
/// </summary>
public sealed record StoredMessage(
    long Id,
    string Title,
    string Text,
    string? Link,
    MessageTarget Target,
    string? TargetValue,
    long StartsAt,
    long EndsAt,
    string CreatedBy,
    long CreatedAt,
    long Shown);
