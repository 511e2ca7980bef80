/*
 * Maps the steps of a game: a deal, batches of inputs, and the replay. Deal comes first, as the
 * GameId in its answer names the game in the other two routes. The handlers check the form of the
 * request and then call backend.Games with the session's player; no game state is held here
 * between calls. Requests that fail these checks end in an ApiException before the backend is
 * called.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>Games the server deals, their inputs played again as they come, and the replays of verified games.</summary>
internal static class GameEndpoints
{
    public static void MapGames(this IEndpointRouteBuilder v1)
    {
        var games = v1.MapGroup("/games").WithTags("Games").WithMetadata(SessionRequired.Instance);
        // Dealing and appending both go through PlayerWrite with RateLimits.Submits. The replay
        // below only reads and has no such call.
        games.MapPost(string.Empty, Deal).WithName("DealGame").PlayerWrite(RateLimits.Submits)
            .WithSummary("Deals the player a game: an unguessable id and a seed from the server.")
            .WithDescription("The body is {} for a game of one's own. The answer is a ticket: the game's id, its seed "
                + "as a decimal string, and the time until which it may be started. A player is dealt a bounded number of games per UTC day; "
                + "past it the answer is 429 GameTicketsExhausted with Retry-After to the end of the day. With {\"daily\": true} it is the day's "
                + "game, the same seed for every player that UTC day: the player's first of the day is the ranked attempt (answered again, the "
                + "same game, while it is open), and each later one a practice game, never ranked, with practice true in the answer. "
                + "{\"daily\": true, \"ranked\": true} asks for the attempt only: a used one answers 409 DailyAttemptUsed. Limited per player.")
            .Errors(400, 401, 409, 413, 415, 429);
        games.MapPost("/{gameId}/inputs", AppendInputs).WithName("AppendGameInputs").PlayerWrite(RateLimits.Submits)
            .WithSummary("Appends a batch of a dealt game's inputs; the server plays them with the rules and ranks the score it computed.")
            .WithDescription("from is the index in the game of the first input sent; startingDiamonds goes with the first batch only. Each input is "
                + "[kind, timeMs, ...]. A batch sent again is answered the same and counted once; one that starts beyond the inputs held, or differs "
                + "from them, answers 409 GameInputsConflict. An input the rules refuse answers 422 GameRefused naming it: the game is refused for "
                + "good and nothing of it is ranked. More than 1000 inputs answer 422, a body over 64 KiB 413. Another player's game or an unknown "
                + "id answers 404 GameNotFound; a ticket that expired unstarted, or a game of a day whose board has closed, 410 GameExpired. A verified score that beats the player's best is "
                + "on the leaderboard when the answer comes. Limited per player.")
            .Errors(400, 401, 404, 409, 410, 413, 415, 422, 429);
        games.MapGet("/{gameId}/replay", GetReplay).WithName("GetGameReplay")
            .Produces(StatusCodes.Status200OK, contentType: "application/json")
            .WithSummary("The replay file of a dealt game: its seed and inputs.")
            .WithDescription("A game ranked on a leaderboard is open to every player; any other game only to its owner, and to others it answers "
                + "404 GameNotFound, as does a game not started yet.")
            .Errors(401, 404);
    }

    private static async Task<Created<DealtGame>> Deal(DealGameBody? body, HttpContext context, GameBackend backend)
    {
        // Ranked is tested for presence, not for true, so {"ranked": false} without daily is
        // refused just as {"ranked": true} is. The check runs before the deal, so a refused
        // request is dealt no game.
        if (body?.Daily != true && body?.Ranked is not null)
        {
            throw ApiException.Invalid("'ranked' goes with the day's game only ('daily': true)", "ranked");
        }

        // A missing body or {} deals an ordinary game. {"daily": true} calls DealDailyAsync with
        // false, and adding "ranked": true calls it with true; a ranked of null or false counts
        // the same.
        var dealt = body?.Daily == true
            ? await backend.Games.DealDailyAsync(Sessions.Player(context), body.Ranked == true, context.RequestAborted).ConfigureAwait(false)
            : await backend.Games.DealAsync(Sessions.Player(context), context.RequestAborted).ConfigureAwait(false);
        return TypedResults.Created($"/v1/games/{dealt.GameId}", dealt);
    }

    private static async Task<Ok<GameProgress>> AppendInputs(string gameId, InputsBody body, HttpContext context, GameBackend backend)
    {
        var inputs = Field.Required(body.Inputs, "inputs");
        // Checked before the backend sees the batch, so one that is too long leaves the game as it
        // was and can be sent again in smaller parts. A batch of exactly the limit passes. The
        // code is InvalidParams, which tells this 422 from the GameRefused one that ends a game.
        // The route's description writes the limit out as a number, so change it along with the
        // constant.
        if (inputs.Count > Contracts.Limits.MaxInputsPerBatch)
        {
            throw new ApiException(StatusCodes.Status422UnprocessableEntity, BackendErrorCode.InvalidParams, $"Send at most {Contracts.Limits.MaxInputsPerBatch} inputs in one batch", new Dictionary<string, string[]> { ["inputs"] = [$"at most {Contracts.Limits.MaxInputsPerBatch}"] });
        }

        // From has to be given, while StartingDiamonds goes on as it came, null included, because
        // only the first batch carries it. Whether the batch follows on the inputs held is for the
        // backend to decide.
        var progress = await backend.Games.AppendInputsAsync(Sessions.Player(context), gameId, Field.Required(body.From, "from"), body.StartingDiamonds, inputs, context.RequestAborted).ConfigureAwait(false);
        return TypedResults.Ok(progress);
    }

    /// <summary>
    /// The backend gives the replay as finished JSON text, so it is sent as content. Returning it
    /// through a JSON result would serialize the string again and send one quoted string.
    /// </summary>
    private static async Task<ContentHttpResult> GetReplay(string gameId, HttpContext context, GameBackend backend) =>
        TypedResults.Content(await backend.Games.GetReplayAsync(Sessions.Player(context), gameId, context.RequestAborted).ConfigureAwait(false), "application/json");
}
