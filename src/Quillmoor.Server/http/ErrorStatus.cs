/*
 * Translates the code of a BackendException into the status ErrorAnswers sends. Several codes
 * share a status, so a client that must tell them apart reads the code in the body. The status
 * also steers ErrorAnswers: 401 adds the Bearer challenge.
 */
using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>The HTTP status that goes with each backend error code.</summary>
internal static class ErrorStatus
{
    /// <summary>
    /// A code without an arm becomes 500, which ErrorAnswers treats as a server fault, though the
    /// body still carries the code and message.
    /// </summary>
    public static int Of(BackendErrorCode code) => code switch
    {
        BackendErrorCode.InvalidParams or BackendErrorCode.JsonParseError => StatusCodes.Status400BadRequest,
        BackendErrorCode.InvalidUsernameOrPassword or BackendErrorCode.NotAuthorized => StatusCodes.Status401Unauthorized,
        BackendErrorCode.AccountBanned or BackendErrorCode.Forbidden or BackendErrorCode.ScoreNotVerified => StatusCodes.Status403Forbidden,
        BackendErrorCode.AccountNotFound or BackendErrorCode.NotFound or BackendErrorCode.GameNotFound => StatusCodes.Status404NotFound,
        BackendErrorCode.UsernameNotAvailable or BackendErrorCode.EmailAddressNotAvailable or BackendErrorCode.GameInputsConflict or BackendErrorCode.DailyAttemptUsed => StatusCodes.Status409Conflict,
        BackendErrorCode.GameExpired => StatusCodes.Status410Gone,
        BackendErrorCode.GameRefused => StatusCodes.Status422UnprocessableEntity,
        BackendErrorCode.RateLimited or BackendErrorCode.GameTicketsExhausted => StatusCodes.Status429TooManyRequests,
        BackendErrorCode.ServiceUnavailable or BackendErrorCode.ConnectionError => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };
}
