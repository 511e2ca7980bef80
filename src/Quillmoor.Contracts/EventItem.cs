using System.Text.Json;

namespace Quillmoor.Contracts;

/// <summary>
/// One event as the game reports it: its installation's sequence number (which makes a batch sent
/// twice count once), its name, its parameters (a JSON object of strings, numbers and booleans) and
/// the time on the player's machine.
/// </summary>
public sealed record EventItem(long? Seq, string? Name, JsonElement? Params, DateTimeOffset? ClientTime);
