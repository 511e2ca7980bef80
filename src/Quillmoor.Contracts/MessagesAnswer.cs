namespace Quillmoor.Contracts;

/// <summary>The player's messages that are due and not yet shown, oldest first.</summary>
public sealed record MessagesAnswer(IReadOnlyList<PlayerMessage> Messages);
