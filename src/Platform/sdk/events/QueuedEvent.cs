using System.Text.Json;

namespace Platform.Sdk.Events;

/// <summary>An event kept on disk until the server has it: its sequence number, run, name, parameters and time.</summary>
public sealed record QueuedEvent(long Seq, string Session, string Name, JsonElement Params, DateTimeOffset ClientTime, int Bytes);
