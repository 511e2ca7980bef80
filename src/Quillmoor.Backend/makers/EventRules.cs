using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>What a batch of events must be; each refusal names the member it is about, as the batch names it.</summary>
public static class EventRules
{
    public const int MaxEventsPerBatch = 500;

    /// <summary>The most bytes of a batch's JSON, after any compression is undone.</summary>
    public const int MaxBatchBytes = 256 * 1024;

    public const int MaxNameLength = 40;

    /// <summary>
    /// The parameter that names the service an event was reported to. The game reports one event
    /// to its app analytics, its attribution and its social service alike, so the counts take an
    /// event named for a service only from the app analytics, which is told the whole catalogue;
    /// the others' copies are stored, not counted again.
    /// </summary>
    public const string ServiceKey = "service";

    public const string CountedService = "analytics";

    public const int MaxParams = 25;

    public const int MaxIdLength = 64;

    public const int MaxParamText = 256;

    /// <summary>The batch checked and made ready to store, or a refusal naming what is wrong.</summary>
    internal static List<IncomingEvent> Check(long playerId, EventBatchBody? batch, long receivedAt, string group)
    {
        if (batch is null)
        {
            throw BackendException.InvalidField("body", "The body must be a batch of events");
        }

        var installation = Id(batch.Installation, "installation") ?? throw BackendException.InvalidField("installation", "'installation' is missing");
        var session = Id(batch.Session, "session");
        var items = batch.Events ?? throw BackendException.InvalidField("events", "'events' is missing");
        if (items.Count > MaxEventsPerBatch)
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"Send at most {MaxEventsPerBatch} events in one batch") { Field = "events" };
        }

        var day = EventDays.Of(receivedAt);
        var events = new List<IncomingEvent>(items.Count);
        for (var k = 0; k < items.Count; k++)
        {
            var at = $"events[{k}]";
            var item = items[k] ?? throw BackendException.InvalidField(at, $"'{at}' is not an event");
            var seq = item.Seq ?? throw BackendException.InvalidField(at + ".seq", $"'{at}.seq' is missing");
            if (seq < 0)
            {
                throw BackendException.InvalidField(at + ".seq", $"'{at}.seq' must be 0 or more");
            }

            var name = item.Name;
            if (name is null || name.Length is 0 or > MaxNameLength || !name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            {
                throw BackendException.InvalidField(at + ".name", $"'{at}.name' must be 1 to {MaxNameLength} of a-z, 0-9 and _");
            }

            var json = Params(item.Params, at + ".params", out var service);
            events.Add(new IncomingEvent(playerId, installation, session, seq, name, json, item.ClientTime?.ToUnixTimeMilliseconds(), receivedAt, day, group, Counted: service is null or CountedService));
        }

        return events;
    }

    private static string? Id(string? id, string field)
    {
        if (id is null)
        {
            return null;
        }

        if (id.Length is 0 or > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw BackendException.InvalidField(field, $"'{field}' must be 1 to {MaxIdLength} letters, digits, '-' or '_'");
        }

        return id;
    }

    private static string Params(JsonElement? parameters, string field, out string? service)
    {
        service = null;
        if (parameters is not { } value || value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            return "{}";
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw BackendException.InvalidField(field, $"'{field}' must be a JSON object");
        }

        var count = 0;
        foreach (var member in value.EnumerateObject())
        {
            var at = field + "." + member.Name;
            if (++count > MaxParams)
            {
                throw BackendException.InvalidField(field, $"'{field}' has more than {MaxParams} keys");
            }

            if (member.Name.Length is 0 or > MaxNameLength || !member.Name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                throw BackendException.InvalidField(field, string.Create(CultureInfo.InvariantCulture, $"The keys of '{field}' must be 1 to {MaxNameLength} letters, digits and _"));
            }

            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String when member.Value.GetString()!.Length > MaxParamText:
                    throw BackendException.InvalidField(at, $"'{at}' is longer than {MaxParamText} characters");
                case JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                    if (member.Name == ServiceKey && member.Value.ValueKind == JsonValueKind.String)
                    {
                        service = member.Value.GetString();
                    }

                    break;
                default:
                    throw BackendException.InvalidField(at, $"'{at}' must be a string, a number or true or false");
            }
        }

        return value.GetRawText();
    }
}
