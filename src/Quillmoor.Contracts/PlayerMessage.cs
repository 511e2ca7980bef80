namespace Quillmoor.Contracts;

/// <summary>
/// A message of the makers to the player: a title, a text and an optional link the game shows
/// (and opens only when the player clicks it), to be shown between its start and its end.
/// </summary>
public sealed record PlayerMessage(string Id, string Title, string Text, string? Link, DateTimeOffset Starts, DateTimeOffset Ends);
