namespace Quillmoor.Contracts;

/// <summary>
/// A request for a dealt game. With <see cref="Daily"/> it is the day's game: the player's ranked
/// attempt, or a practice game once the attempt is used; <see cref="Ranked"/> asks for the attempt
/// only, and is refused when it is used.
/// </summary>
public sealed record DealGameBody(bool? Daily, bool? Ranked = null);
