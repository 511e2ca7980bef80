/*
 * Rewrites the descriptions of error responses while the API description is built. For each
 * response an operation declares with ErrorBody, such as those added by Errors, it looks up the
 * status in a fixed table and puts that text on the matching entry. It changes the operation in
 * place and touches nothing at request time.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>
/// Says in the API description when each error status is answered and with which of the
/// client's error codes, in place of the bare reason phrase the framework writes.
/// </summary>
internal sealed class ErrorResponses : IOpenApiOperationTransformer
{
    /// <summary>
    /// One text per status serves all operations, so each lists the causes across the API. Nothing
    /// derives it from the code: a new error code under one of these statuses has to be added here
    /// by hand.
    /// </summary>
    private static readonly Dictionary<int, string> Meanings = new()
    {
        [400] = "Malformed JSON, a member of the wrong type or missing, a bad name, an unknown statistic or a value out of range (InvalidParams).",
        [401] = "A wrong password (InvalidUsernameOrPassword); no token, or an expired or unknown one (NotAuthorized).",
        [403] = "Another player's entity objects (Forbidden), a banned account (AccountBanned), or a statistic above the player's best verified game (ScoreNotVerified).",
        [404] = "No account of that name (AccountNotFound); no such player, user or address (NotFound); no game of the player, or no ranked game, of that id (GameNotFound).",
        [409] = "The name or e-mail address is taken (UsernameNotAvailable, EmailAddressNotAvailable); a batch of inputs that does not follow on those the game holds (GameInputsConflict); the day's ranked attempt asked for when it is used (DailyAttemptUsed).",
        [410] = "A dealt game whose ticket expired before it was started, or a game of a day whose board has closed (GameExpired).",
        [413] = "A body over 64 KiB, or a batch of events over 256 KiB (after gzip is undone) or 500 events (InvalidParams).",
        [415] = "A body that is not JSON (InvalidParams).",
        [422] = "An input the rules refuse: the game is refused for good (GameRefused); or more inputs in one batch than are taken (InvalidParams).",
        [429] = "Too many calls, or a name locked after failed logins (RateLimited); the day's games all dealt (GameTicketsExhausted); the Retry-After header tells the seconds to wait.",
        [500] = "A fault of the server, logged there and answered without its details (Unknown).",
        [503] = "The store cannot be reached, or too many sign-ins wait for their password check (ServiceUnavailable); the Retry-After header tells the seconds to wait.",
    };

    public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        // The filter is by body type, not by status. The 503 of /healthz carries HealthAnswer and
        // keeps its own description, while the 503 of /livez carries ErrorBody and takes the text
        // from the table.
        foreach (var answer in context.Description.SupportedResponseTypes.Where(r => r.Type == typeof(ErrorBody)))
        {
            // Responses are keyed by the status as text, 404 as "404". A status without a meaning,
            // an operation without responses or an entry of another type is passed over, leaving
            // its description as it was.
            if (Meanings.TryGetValue(answer.StatusCode, out var meaning)
                && operation.Responses?.TryGetValue(answer.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture), out var response) == true
                && response is OpenApiResponse writable)
            {
                writable.Description = meaning;
            }
        }

        return Task.CompletedTask;
    }
}
