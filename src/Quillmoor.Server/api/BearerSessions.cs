/*
 * Adds the bearer scheme to the generated API description and marks the calls that need it. The
 * document transform defines the scheme, and the operation transform refers to it by the same key.
 * This affects the description only; requests are not checked here.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>Tells the API description which calls need the session's bearer token.</summary>
internal sealed class BearerSessions : IOpenApiDocumentTransformer, IOpenApiOperationTransformer
{
    private const string Scheme = "session";

    public Task TransformAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken cancellationToken)
    {
        // Existing components and schemes are kept; only the entry under this key is set.
        document.Components ??= new OpenApiComponents();
        document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
        document.Components.SecuritySchemes[Scheme] = new OpenApiSecurityScheme
        {
            Type = SecuritySchemeType.Http,
            Scheme = "bearer",
            Description = "The sessionToken of a login, registration or refresh.",
        };
        return Task.CompletedTask;
    }

    public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        // Endpoints get this marker from WithMetadata on their route group, so calls without it
        // are described as open.
        if (context.Description.ActionDescriptor.EndpointMetadata.OfType<SessionRequired>().Any())
        {
            operation.Security ??= [];
            // The empty list means that no scopes are asked for.
            operation.Security.Add(new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(Scheme, context.Document)] = [] });
        }

        return Task.CompletedTask;
    }
}
