using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>Tells the API description which error statuses a call can answer, each with the error body.</summary>
internal static class ErrorMetadata
{
    public static RouteHandlerBuilder Errors(this RouteHandlerBuilder endpoint, params int[] statuses)
    {
        foreach (var status in statuses.Append(StatusCodes.Status503ServiceUnavailable))
        {
            endpoint.Produces<ErrorBody>(status, "application/json");
        }

        return endpoint;
    }
}
