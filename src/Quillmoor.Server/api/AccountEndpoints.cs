/*
 * Maps the account routes and hands their work to the backend's Accounts service. Each handler
 * passes the nullable body members through Field.Required, builds the backend's request from them
 * and answers 200 with the SessionGrant that comes back. No handler reads a session from the
 * request, because these calls are the ones that hand sessions out.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>Registration, logins and the refresh of sessions; every call is limited per client address.</summary>
internal static class AccountEndpoints
{
    public static void MapAccounts(this IEndpointRouteBuilder v1)
    {
        // The policy is set on the group, so a route added to it is limited as well. It takes
        // effect through UseRateLimiter, which ServerApp places after routing so that the
        // endpoint's policy is known.
        var accounts = v1.MapGroup("/accounts").WithTags("Accounts").RequireRateLimiting(RateLimits.SignIn);
        // Errors only describes the answers in the API description and adds 503 by itself; the
        // listed statuses do not cause or restrict what a handler returns. Keep them in step with
        // what the backend call can report.
        accounts.MapPost("/register", Register).WithName("Register")
            .WithSummary("Registers a user-name account and logs it in.").Errors(400, 409, 429);
        accounts.MapPost("/login", Login).WithName("Login")
            .WithSummary("Logs in with a user name and password.").Errors(400, 401, 404, 429);
        accounts.MapPost("/login-social", LoginWithSocial).WithName("LoginWithSocial")
            .WithSummary("Logs in with a social access token, creating the player when asked.").Errors(400, 401, 404, 429);
        accounts.MapPost("/refresh", Refresh).WithName("Refresh")
            .WithSummary("Exchanges a refresh token, once, for a new session.").Errors(400, 401, 429);
    }

    private static async Task<Ok<SessionGrant>> Register(RegisterBody body, GameBackend backend, CancellationToken cancellationToken)
    {
        // The names given to Field.Required are the camel-case JSON names callers send, not the C#
        // property names. Arguments are evaluated left to right, and all of them before the
        // backend is called.
        var request = new RegisterRequest(Field.Required(body.Username, "username"), Field.Required(body.Password, "password"), Field.Required(body.Email, "email"));
        return TypedResults.Ok(await backend.Accounts.RegisterAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SessionGrant>> Login(LoginBody body, GameBackend backend, CancellationToken cancellationToken)
    {
        var request = new LoginRequest(Field.Required(body.Username, "username"), Field.Required(body.Password, "password"));
        return TypedResults.Ok(await backend.Accounts.LoginAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SessionGrant>> LoginWithSocial(SocialLoginBody body, GameBackend backend, CancellationToken cancellationToken)
    {
        // A createAccount that is left out or null counts as false, so a new player is only asked
        // for when the caller sends true.
        var request = new SocialLoginRequest(Field.Required(body.AccessToken, "accessToken"), body.CreateAccount ?? false);
        return TypedResults.Ok(await backend.Accounts.LoginWithSocialAsync(request, cancellationToken).ConfigureAwait(false));
    }

    /// <summary>
    /// The grant carries the new session. As a refresh token can be exchanged once, a client has to
    /// go on with what this answer holds.
    /// </summary>
    private static async Task<Ok<SessionGrant>> Refresh(RefreshBody body, GameBackend backend, CancellationToken cancellationToken) =>
        TypedResults.Ok(await backend.Accounts.RefreshAsync(Field.Required(body.RefreshToken, "refreshToken"), cancellationToken).ConfigureAwait(false));
}
