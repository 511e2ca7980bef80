namespace Quillmoor.Backend;

/// <summary>
/// One checked event as it is stored: whose it is, where it came from, when it was made and
/// received (Unix milliseconds), the day of the server's receipt (days since 1970-01-01 UTC) that
/// its counts go to, the player's test group then ("" outside every test), and whether it is
/// counted (not when it is another service's copy of an event the app analytics also had).
/// </summary>
public sealed record IncomingEvent(
    long PlayerId,
    string Installation,
    string? Session,
    long Seq,
    string Name,
    string ParamsJson,
    long? ClientTime,
    long ReceivedAt,
    int Day,
    string Group,
    bool Counted = true);
