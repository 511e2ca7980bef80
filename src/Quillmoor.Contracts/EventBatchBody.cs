namespace Quillmoor.Contracts;

/// <summary>
/// A batch of events from one installation of the game (a random id it keeps in its data folder)
/// and one run of it (the session), in the order they were made.
/// </summary>
public sealed record EventBatchBody(string? Installation, string? Session, IReadOnlyList<EventItem?>? Events);
