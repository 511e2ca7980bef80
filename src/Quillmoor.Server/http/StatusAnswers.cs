/*
 * Turns a bare error status into an error body: the status picks a backend error code and a
 * message, and ErrorAnswers builds and writes the body from them.
 */
using Microsoft.AspNetCore.Diagnostics;
using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>An error body for the answers the framework gives with none: an unknown address, a wrong method.</summary>
internal static class StatusAnswers
{
    public static Task WriteAsync(StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        // A status with no arm of its own, say 502, becomes Unknown with "The request failed with
        // status 502"; without that last arm the switch would throw on it.
        var (code, message) = response.StatusCode switch
        {
            StatusCodes.Status404NotFound => (BackendErrorCode.NotFound, "There is no such address"),
            StatusCodes.Status405MethodNotAllowed => (BackendErrorCode.InvalidParams, $"This address does not take {context.HttpContext.Request.Method}"),
            StatusCodes.Status415UnsupportedMediaType => (BackendErrorCode.InvalidParams, BadRequestText.NotJson),
            StatusCodes.Status413PayloadTooLarge => (BackendErrorCode.InvalidParams, $"The request body is larger than {BodyLimit.MaxBytes / 1024} KiB"),
            StatusCodes.Status431RequestHeaderFieldsTooLarge => (BackendErrorCode.InvalidParams, "The request headers are too large"),
            _ => (BackendErrorCode.Unknown, $"The request failed with status {response.StatusCode}"),
        };
        // Hands the response's own status back, so a 405 is written as a 405 and the body only
        // explains it.
        return ErrorAnswers.WriteAsync(response, response.StatusCode, ErrorAnswers.Body(code, message));
    }
}
