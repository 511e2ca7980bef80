/*
 * Maps the routes for event batches, the remote configuration and the makers' messages, all for
 * the session's player. SendEvents reads and unpacks its body itself and turns read failures into
 * client errors before the backend stores the batch. GetConfig compares the player's configuration
 * tag with the tags the client holds and answers 304 on a match. Messages take two calls:
 * GetMessages gives those that are due, and MarkShown later records one as shown, since fetching
 * marks nothing here.
 */
using System.IO.Compression;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>The makers' services for the signed-in player: the game's events, the remote configuration, messages to players.</summary>
internal static class MakersEndpoints
{
    public static void MapMakers(this IEndpointRouteBuilder v1)
    {
        // SendEvents has no body parameter, so the framework cannot see what it reads; Accepts
        // states the body's type for the API description. BodyCap gives this route the size limit
        // of a batch.
        v1.MapPost("/events", SendEvents).WithName("SendEvents").WithTags("Events").WithMetadata(SessionRequired.Instance, new BodyCap(EventRules.MaxBatchBytes)).PlayerWrite()
            .Accepts<EventBatchBody>("application/json")
            .Produces<EventBatchAnswer>()
            .WithSummary("Stores a batch of the game's events, each once per installation and sequence number.")
            .WithDescription("The body is the installation's id, the session's, and up to 500 events of a name (1 to 40 of a-z, 0-9 and _), a "
                + "sequence number, optional params (a JSON object of at most 25 strings, numbers and booleans) and the client's time. Content-Encoding: gzip "
                + "is taken; the JSON may be 256 KiB once unpacked. Events already stored (by installation and sequence number) count as duplicates and are "
                + "not stored again, so a batch whose answer was lost can be sent again. Each event is kept with the player, the session, the time it was "
                + "received and the player's test group, and counted for the makers; the answer comes once all of it is durable. Limited per player.")
            .Errors(400, 401, 413, 415, 429);

        // GetConfig returns a plain IResult, which tells the framework nothing of its answers, so
        // both the 200 and the 304 are declared here.
        v1.MapGet("/config", GetConfig).WithName("GetConfig").WithTags("Configuration").WithMetadata(SessionRequired.Instance)
            .Produces<ConfigAnswer>()
            .Produces(StatusCodes.Status304NotModified)
            .WithSummary("The published remote configuration for the player, with its ETag.")
            .WithDescription("The values the makers set, by key (the game's remote-configuration keys and the interstitial pacing caps), over the "
                + "player's test group's own, and the group's name, which is also its cohort_name. The ETag header changes with the published version and "
                + "the player's group; If-None-Match with it answers 304 without a body.")
            .Errors(401);

        var messages = v1.MapGroup("/messages").WithTags("Messages").WithMetadata(SessionRequired.Instance);
        messages.MapGet(string.Empty, GetMessages).WithName("GetMessages")
            .WithSummary("The makers' messages to the player that are due and not yet shown.")
            .WithDescription("Messages to everyone, to this player or to the player's test group whose start has come and whose end has not, and "
                + "which the player's game has not marked shown, oldest first, at most 20. A link is shown to the player and opened only on a click.")
            .Errors(401);
        messages.MapPost("/{messageId}/shown", MarkShown).WithName("MarkMessageShown").PlayerWrite()
            .WithSummary("Records that the player's game showed a message.")
            .WithDescription("The message is not given to the player again and counts once among those shown; marking it again changes nothing. "
                + "Answers 204 without a body; an unknown id answers 404 NotFound. Limited per player.")
            .Errors(401, 404, 429);
    }

    private static async Task<Ok<EventBatchAnswer>> SendEvents(HttpContext context, GameBackend backend)
    {
        var request = context.Request;
        // With a bound body the framework would refuse other content types itself. This handler
        // reads the stream directly, so it has to check the type on its own.
        if (!request.HasJsonContentType())
        {
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, BackendErrorCode.InvalidParams, BadRequestText.NotJson);
        }

        var encoding = request.Headers.ContentEncoding.ToString();
        // A body without an encoding is read as it came. A gzip body can unpack to far more than
        // was sent, so its limit is put on the unpacked stream: CappedBodyStream wraps the
        // GZipStream and not the request's body. Other values, a list such as gzip, gzip among
        // them, answer 415. leaveOpen keeps the request's own stream open when the unpacking one
        // is disposed.
        var body = encoding switch
        {
            "" or "identity" => request.Body,
            "gzip" => new CappedBodyStream(new GZipStream(request.Body, CompressionMode.Decompress, leaveOpen: true), EventRules.MaxBatchBytes),
            _ => throw new ApiException(StatusCodes.Status415UnsupportedMediaType, BackendErrorCode.InvalidParams, "Send the events as JSON, plain or with Content-Encoding: gzip"),
        };

        EventBatchBody? batch;
        try
        {
            await using (body.ConfigureAwait(false))
            {
                batch = await JsonSerializer.DeserializeAsync(body, ServerJsonContext.Default.EventBatchBody, context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (JsonException e)
        {
            // BadRequestText.Of takes a BadHttpRequestException, so the JSON error is wrapped in
            // one as its inner exception. It gives back the message and, through field, the member
            // at fault.
            var message = BadRequestText.Of(new BadHttpRequestException("the batch could not be read", StatusCodes.Status400BadRequest, e), out var field);
            throw ApiException.Invalid(message, field);
        }
        catch (InvalidDataException)
        {
            throw ApiException.Invalid("The body is not valid gzip");
        }

        // The events can be counted only once the batch is read. A null batch or a null list makes
        // the comparison false and goes on to IngestAsync, as does a batch of exactly the limit.
        if (batch?.Events?.Count > EventRules.MaxEventsPerBatch)
        {
            throw new ApiException(StatusCodes.Status413PayloadTooLarge, BackendErrorCode.InvalidParams, $"Send at most {EventRules.MaxEventsPerBatch} events in one batch", new Dictionary<string, string[]> { ["events"] = [$"at most {EventRules.MaxEventsPerBatch}"] });
        }

        return TypedResults.Ok(await backend.Events.IngestAsync(Sessions.Player(context), batch, context.RequestAborted).ConfigureAwait(false));
    }

    private static async Task<IResult> GetConfig(HttpContext context, GameBackend backend)
    {
        var config = await backend.Config.ForPlayerAsync(Sessions.Player(context), context.RequestAborted).ConfigureAwait(false);
        // Both headers are set before the tags are compared, so the 304 carries them as well as
        // the 200. private keeps the answer out of shared caches; no-cache lets the client store
        // it but makes it ask again before each use.
        context.Response.Headers.ETag = config.ETag;
        context.Response.Headers.CacheControl = "private, no-cache";
        // If-None-Match may come as several headers, each with a list of tags. "a", W/"b" gives
        // the two entries "a" and W/"b"; without the header there are none and the configuration
        // is sent in full.
        var asked = context.Request.Headers.IfNoneMatch.SelectMany(tags => (tags ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        // A tag marked weak with W/ matches as the plain one does, and * matches whatever the tag
        // is. The configuration has been looked up by now, so a 304 saves sending the body and not
        // the lookup.
        return asked.Any(tag => tag == config.ETag || tag == "*" || tag == "W/" + config.ETag)
            ? TypedResults.StatusCode(StatusCodes.Status304NotModified)
            : TypedResults.Ok(config.Answer);
    }

    private static async Task<Ok<MessagesAnswer>> GetMessages(HttpContext context, GameBackend backend) =>
        TypedResults.Ok(new MessagesAnswer(await backend.Messages.DueAsync(Sessions.Player(context), context.RequestAborted).ConfigureAwait(false)));

    private static async Task<NoContent> MarkShown(string messageId, HttpContext context, GameBackend backend)
    {
        // The player goes along with the id, so the mark is made for the session's player. The 204
        // is reached only when the backend returns without throwing.
        await backend.Messages.MarkShownAsync(Sessions.Player(context), messageId, context.RequestAborted).ConfigureAwait(false);
        return TypedResults.NoContent();
    }
}
