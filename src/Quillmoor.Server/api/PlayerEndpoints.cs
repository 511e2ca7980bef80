/*
 * Maps the calls a player makes about itself under /players/me and holds their handlers. The
 * player is taken from the session through Sessions.Player and not from the path or body, so these
 * routes give a caller no way to name another player. Each write handler checks the body's members
 * with Field.Required, which throws a 400 naming the missing member, and only then calls the
 * backend. Whatever is thrown is left to ErrorAnswers to turn into an answer.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>What a logged-in player writes and reads about itself: display name, statistics, events.</summary>
internal static class PlayerEndpoints
{
    public static void MapPlayers(this IEndpointRouteBuilder v1)
    {
        // The tag and the session marker sit on the group, so a route has them only when it is
        // mapped from this variable and not from v1.
        var me = v1.MapGroup("/players/me").WithTags("Players").WithMetadata(SessionRequired.Instance);
        me.MapPut("/display-name", SetDisplayName).WithName("UpdateDisplayName").PlayerWrite()
            .WithSummary("Sets the player's title display name.")
            .WithDescription("The name is trimmed and composed (Unicode NFC) and must then be 3 to 25 characters, none of them control characters "
                + "or ones that show nothing or turn the text's direction; any Unicode letter is fine. Display names are unique whatever their case: "
                + "a name another player holds answers 409 with UsernameNotAvailable. Answers 204 without a body. Limited per player.")
            .Errors(400, 401, 409, 413, 415, 429);
        me.MapPost("/statistics", UpdateStatistics).WithName("UpdateStatistics").PlayerWrite(RateLimits.Submits)
            .WithSummary("Submits statistic values; each statistic keeps the player's best.")
            .WithDescription("A lower value never replaces a higher one, and ties go to whoever reached the value first. The only statistic is "
                + "HighScoreLog2, with values from 0 to 1,000,000,000. A value above the best that a verified game of the player reached is refused "
                + "with 403 ScoreNotVerified and not stored. The answer is the values kept, durable before it is sent. Limited per player.")
            .Errors(400, 401, 403, 413, 415, 429);
        me.MapGet("/statistics", GetStatistics).WithName("GetStatistics")
            .WithSummary("Reads every statistic the player has a value of.")
            .WithDescription("Each statistic with the player's kept value; a statistic the player never submitted is left out.")
            .Errors(401);
        me.MapPost("/events", WriteEvent).WithName("WritePlayerEvent").PlayerWrite()
            .WithSummary("Stores an event of the player.")
            .WithDescription("An event is a name and a JSON object as its body; a body that is not an object answers 400. Answers 204 without a body. Limited per player.")
            .Errors(400, 401, 413, 415, 429);
    }

    private static async Task<NoContent> SetDisplayName(DisplayNameBody body, HttpContext context, GameBackend backend)
    {
        // Only presence is checked here: Required refuses null and nothing else, so an empty or
        // overlong name travels on as received.
        await backend.Players.SetDisplayNameAsync(Sessions.Player(context), Field.Required(body.DisplayName, "displayName"), context.RequestAborted).ConfigureAwait(false);
        return TypedResults.NoContent();
    }

    private static async Task<Ok<StatisticsAnswer>> UpdateStatistics(StatisticsBody body, HttpContext context, GameBackend backend)
    {
        // A missing list is refused, but an empty one passes and still reaches the backend, with
        // no updates.
        var items = Field.Required(body.Statistics, "statistics");
        var updates = new StatisticUpdate[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            // The index goes into the name so that the caller can find the entry: with a second
            // entry lacking its value, the answer says 'statistics[1].value' is missing. The
            // backend is called after the loop, so one incomplete entry refuses the whole request
            // before any value is handed over.
            var item = Field.Required(items[i], $"statistics[{i}]");
            updates[i] = new StatisticUpdate(Field.Required(item.StatisticName, $"statistics[{i}].statisticName"), Field.Required(item.Value, $"statistics[{i}].value"));
        }

        // The answer is built from what the backend returns and not from the submitted values,
        // which may have lost to a better one.
        var kept = await backend.Leaderboards.UpdateStatisticsAsync(Sessions.Player(context), updates, context.RequestAborted).ConfigureAwait(false);
        return TypedResults.Ok(new StatisticsAnswer(kept));
    }

    private static async Task<Ok<StatisticsAnswer>> GetStatistics(HttpContext context, GameBackend backend) =>
        TypedResults.Ok(new StatisticsAnswer(await backend.Leaderboards.GetStatisticsAsync(Sessions.Player(context), context.RequestAborted).ConfigureAwait(false)));

    private static async Task<NoContent> WriteEvent(PlayerEventBody body, HttpContext context, GameBackend backend)
    {
        var name = Field.Required(body.EventName, "eventName");
        var content = Field.Required(body.Body, "body");
        // Arrays, strings, numbers and booleans are JSON too and bind without error, so the kind
        // has to be tested here.
        if (content.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.Invalid("'body' must be a JSON object", "body");
        }

        // GetRawText hands on the JSON text as the client wrote it, spacing and member order
        // included.
        await backend.Players.WriteEventAsync(Sessions.Player(context), name, content.GetRawText(), context.RequestAborted).ConfigureAwait(false);
        return TypedResults.NoContent();
    }
}
