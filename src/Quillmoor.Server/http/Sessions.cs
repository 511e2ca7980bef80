using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>
/// Reads the session of an endpoint that needs one, before the rate limiter, so that limits
/// per player see who is asking. No token or a dead one is a 401.
/// </summary>
internal sealed class Sessions
{
    private const string PlayerKey = "quillmoor.player";

    private readonly RequestDelegate next;
    private readonly Accounts accounts;

    public Sessions(RequestDelegate next, GameBackend backend)
    {
        this.next = next;
        accounts = backend.Accounts;
    }

    /// <summary>The player of the request's session, or null when the endpoint needs none.</summary>
    public static string? PlayerOf(HttpContext context) => context.Items[PlayerKey] as string;

    /// <summary>The player of the request's session; only for endpoints marked <see cref="SessionRequired"/>.</summary>
    public static string Player(HttpContext context) =>
        PlayerOf(context) ?? throw new InvalidOperationException("the endpoint is not marked as needing a session");

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<SessionRequired>() is not null)
        {
            var token = BearerToken.Of(context.Request) ?? throw ApiException.NoSession();
            context.Items[PlayerKey] = await accounts.AuthenticateAsync(token, context.RequestAborted).ConfigureAwait(false);
        }

        await next(context).ConfigureAwait(false);
    }
}
