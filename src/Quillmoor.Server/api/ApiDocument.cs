using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Quillmoor.Server.Api;

/// <summary>
/// The API description's own parts: what the server is, who answers for it, and its address as
/// the caller reached it, without the trailing '/' the framework leaves on it.
/// </summary>
internal sealed class ApiDocument : IOpenApiDocumentTransformer
{
    public Task TransformAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken cancellationToken)
    {
        document.Info = new OpenApiInfo
        {
            Title = "Quillmoor game server",
            Version = "v1",
            Description = "Accounts, leaderboards, player profiles and entity objects of the Quillmoor game, and its own small social network for sign-in. "
                + "Every failed call answers the same error body with the client's error code; calls that need a session take the bearer token of a login.",
            Contact = new OpenApiContact { Name = "The Quillmoor team" },
        };

        foreach (var server in document.Servers ?? [])
        {
            if (server.Url is { Length: > 1 } url && url.EndsWith('/'))
            {
                server.Url = url.TrimEnd('/');
            }
        }

        return Task.CompletedTask;
    }
}
