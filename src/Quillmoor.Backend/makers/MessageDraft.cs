namespace Quillmoor.Backend;

/// <summary>A message to players as the makers write it: for everyone, one player (by id) or a test group (by name), shown from its start to its end.</summary>
public sealed record MessageDraft(string Title, string Text, string? Link, MessageTarget Target, string? TargetValue, DateTimeOffset Starts, DateTimeOffset Ends);
