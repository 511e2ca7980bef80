using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>
/// Tells the API description which error statuses a call can answer, each with the error body.
/// Every call can also answer 500 (a fault of the server) and 503 (the store out of reach).
/// </summary>
internal static class ErrorMetadata
{
    public static RouteHandlerBuilder Errors(this RouteHandlerBuilder endpoint, params int[] statuses)
    {
        foreach (var status in statuses.Append(StatusCodes.Status500InternalServerError).Append(StatusCodes.Status503ServiceUnavailable))
        {
            endpoint.Produces<ErrorBody>(status, "application/json");
        }

        return endpoint;
    }
}
