using System.Text.Json;

namespace Quillmoor.Contracts;

/// <summary>An event of the player: its name and a JSON object as its body.</summary>
public sealed record PlayerEventBody(string? EventName, JsonElement? Body);
