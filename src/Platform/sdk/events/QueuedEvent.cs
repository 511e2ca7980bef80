using System.Text.Json;

namespace Platform.Sdk.Events;

/// <summary>
/// An event kept on disk until the server has it: its sequence number, run, name, parameters
/// (as the JSON object text written, read when the event is sent) and time.
/// </summary>
public sealed record QueuedEvent(long Seq, string Session, string Name, string ParamsJson, DateTimeOffset ClientTime, int Bytes)
{
    /// <summary>The parameters as a JSON object.</summary>
    public JsonElement Params
    {
        get
        {
            using var document = JsonDocument.Parse(ParamsJson);
            return document.RootElement.Clone();
        }
    }
}
