using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>
/// Reads the session of an endpoint that needs one, before the rate limiter, so that limits
/// per player see who is asking. No token or a dead one is a 401; a banned player's is a 403
/// with the ban's reason.
/// </summary>
internal sealed class Sessions
{
    private const string PlayerKey = "quillmoor.player";

    private readonly RequestDelegate next;
    private readonly Accounts accounts;
    private readonly Moderation moderation;

    public Sessions(RequestDelegate next, GameBackend backend)
    {
        this.next = next;
        accounts = backend.Accounts;
        moderation = backend.Moderation;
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
            var player = await accounts.AuthenticateAsync(token, context.RequestAborted).ConfigureAwait(false);
            if (await moderation.BanReasonAsync(player, context.RequestAborted).ConfigureAwait(false) is { } reason)
            {
                throw new ApiException(StatusCodes.Status403Forbidden, BackendErrorCode.AccountBanned, "This account is banned: " + reason);
            }

            context.Items[PlayerKey] = player;
        }

        await next(context).ConfigureAwait(false);
    }
}
