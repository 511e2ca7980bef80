/*
 * Puts registration, login, social login, refresh and logout on HTTP as POST routes and hands each
 * call to the backend's accounts. A handler checks the fields it needs, builds the backend's
 * request and returns the backend's answer unchanged, so the account rules themselves live in the
 * backend. Nothing is kept between calls. The handlers catch no exceptions: a failure leaves them
 * as it was thrown, for the pipeline that ServerApp wires to answer.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>Registration, logins and the refresh of sessions; every call is limited per client address.</summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// ServerApp calls this on its /v1 group, so the first route below is reached at
    /// /v1/accounts/register.
    /// </summary>
    public static void MapAccounts(this IEndpointRouteBuilder v1)
    {
        // The tag and the sign-in limit sit on the group and reach every route mapped from it. A
        // route mapped on v1 directly would have neither.
        var accounts = v1.MapGroup("/accounts").WithTags("Accounts").RequireRateLimiting(RateLimits.SignIn);
        // The summary and description texts go into the OpenAPI document and enforce nothing. When
        // the backend's behaviour changes they have to be changed by hand.
        accounts.MapPost("/register", Register).WithName("Register")
            .WithSummary("Registers a user-name account and logs it in.")
            .WithDescription("Makes a player with a user name, password and e-mail address and answers its first session: the player, its entity key, "
                + "a bearer session token with its expiry and a refresh token. A taken name answers 409 with UsernameNotAvailable, a taken e-mail "
                + "address 409 with EmailAddressNotAvailable. Limited per client address.")
            .Errors(400, 409, 413, 415, 429);
        // The failures counted per address rely on the client address that the Login handler
        // passes along.
        accounts.MapPost("/login", Login).WithName("Login")
            .WithSummary("Logs in with a user name and password.")
            .WithDescription("Answers a session as registration does, with newlyCreated false. An unknown name answers 404 with AccountNotFound "
                + "(the game then registers the same credentials); a wrong password 401 with InvalidUsernameOrPassword. Five failed logins in a row "
                + "from one address lock that address out of the name for a short while (429); failures from every address only slow the name's "
                + "password checks down, so nobody is locked out of their own name. Limited per client address.")
            .Errors(400, 401, 404, 413, 415, 429);
        accounts.MapPost("/login-social", LoginWithSocial).WithName("LoginWithSocial")
            .WithSummary("Logs in with a social access token, creating the player when asked.")
            .WithDescription("Logs in the player linked to the social user of the access token; with createAccount a player is made when none is "
                + "linked yet, and newlyCreated tells whether it was made now. With guestSessionToken, a live session of the device's guest "
                + "account, the guest is joined into that player: each statistic keeps the better of the two, the guest's games, events and "
                + "objects become the player's, and the guest account is gone. Without createAccount a user with no player answers 404 with "
                + "AccountNotFound; a dead access token answers 401. Limited per client address.")
            .Errors(400, 401, 404, 413, 415, 429);
        // The refresh token travels in the body and no session is required, so a caller whose
        // session has already expired can still get a new one.
        accounts.MapPost("/refresh", Refresh).WithName("Refresh")
            .WithSummary("Exchanges a refresh token, once, for a new session.")
            .WithDescription("Answers a new session and a new refresh token; the refresh token sent cannot be used again, and the session "
                + "it was issued with ends. A used or expired refresh token answers 401; a used one presented again also ends every session "
                + "of its login, since someone holds a copy. Limited per client address.")
            .Errors(400, 401, 413, 415, 429);
        // The only route here marked as needing a session, since the others are how a caller
        // without one obtains it. It reads no body, so the statuses for a malformed, oversized or
        // wrongly typed body are not listed.
        accounts.MapPost("/logout", Logout).WithName("Logout").WithMetadata(SessionRequired.Instance)
            .WithSummary("Signs out on the server.")
            .WithDescription("Ends the session of the bearer token, every session refreshed from the same login and their refresh tokens, on "
                + "every instance of the server (an instance that checked the session in the last few seconds may accept it until then). "
                + "Answers 204 without a body. Limited per client address.")
            .Errors(401, 429);
    }

    /// <summary>
    /// A new account is answered with 200 and a session grant, the same shape the logins and the
    /// refresh return, so a client can handle them alike.
    /// </summary>
    private static async Task<Ok<SessionGrant>> Register(RegisterBody body, GameBackend backend, CancellationToken cancellationToken)
    {
        // Arguments are evaluated left to right, so the user name is checked first, then the
        // password, then the e-mail address. The strings are the field names as the client writes
        // them in JSON.
        var request = new RegisterRequest(Field.Required(body.Username, "username"), Field.Required(body.Password, "password"), Field.Required(body.Email, "email"));
        return TypedResults.Ok(await backend.Accounts.RegisterAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SessionGrant>> Login(LoginBody body, HttpContext context, GameBackend backend, CancellationToken cancellationToken)
    {
        // The address comes from the connection and not from the body, so the client does not
        // state it itself. It is null when the connection has no remote address, as with an
        // in-memory test server.
        var request = new LoginRequest(Field.Required(body.Username, "username"), Field.Required(body.Password, "password")) { ClientAddress = ClientAddress(context) };
        return TypedResults.Ok(await backend.Accounts.LoginAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SessionGrant>> LoginWithSocial(SocialLoginBody body, GameBackend backend, CancellationToken cancellationToken)
    {
        // A createAccount left out of the body counts as false, so no player is made unless the
        // client asks for one. The guest token is optional and is passed on without a check here,
        // null included.
        var request = new SocialLoginRequest(Field.Required(body.AccessToken, "accessToken"), body.CreateAccount ?? false) { GuestSessionToken = body.GuestSessionToken };
        return TypedResults.Ok(await backend.Accounts.LoginWithSocialAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<NoContent> Logout(HttpContext context, GameBackend backend)
    {
        // Without a bearer token the call ends here in an exception and the backend is not
        // reached. RequestAborted is the same token the other handlers receive as their
        // cancellationToken parameter.
        await backend.Accounts.SignOutAsync(BearerToken.Of(context.Request) ?? throw ApiException.NoSession(), context.RequestAborted).ConfigureAwait(false);
        // Reached only when signing out did not throw, so a 204 tells the client that the backend
        // has finished the call.
        return TypedResults.NoContent();
    }

    /// <summary>The address failed logins are counted by: the connection's, which the forwarded-headers step sets from a trusted proxy.</summary>
    internal static string? ClientAddress(HttpContext context) => context.Connection.RemoteIpAddress?.ToString();

    /// <summary>
    /// Takes nothing but the refresh token. The grant returned carries its replacement, which the
    /// client must store, because the token it sent works only once.
    /// </summary>
    private static async Task<Ok<SessionGrant>> Refresh(RefreshBody body, GameBackend backend, CancellationToken cancellationToken) =>
        TypedResults.Ok(await backend.Accounts.RefreshAsync(Field.Required(body.RefreshToken, "refreshToken"), cancellationToken).ConfigureAwait(false));
}
