using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>The social network: sign-in issuing an access token, users by id, their pictures.</summary>
internal static class SocialEndpoints
{
    private const int DefaultPictureSize = 100;

    public static void MapSocial(this IEndpointRouteBuilder v1)
    {
        var social = v1.MapGroup("/social").WithTags("Social network");
        social.MapPost("/sign-in", SignIn).WithName("SocialSignIn").RequireRateLimiting(RateLimits.SignIn)
            .WithSummary("Signs a social account in (creating it when asked) and issues an access token.")
            .WithDescription("With createAccount the account is created when the name is free; a taken name answers 409. The access token is "
                + "then used for login-social and for the users' calls. Limited per client address.")
            .Errors(400, 401, 404, 409, 413, 415, 429);
        social.MapGet("/users/{id}", GetUser).WithName("GetSocialUser")
            .WithSummary("A user by id, or the token's own user for 'me'; needs the access token.")
            .WithDescription("Takes the social access token as a bearer token (not a game session). An unknown user answers 404.")
            .Errors(401, 404);
        social.MapGet("/users/{id}/picture", GetPicture).WithName("GetSocialUserPicture")
            .WithSummary("A user's square picture as PNG at the width and height asked for.")
            .WithDescription("Each side is 1 to 512 pixels, clamped, default 100. type may be left out; only square is served. An unknown user answers 404.")
            .Produces(StatusCodes.Status200OK, contentType: "image/png").Errors(400, 404);
    }

    private static async Task<Ok<SocialSession>> SignIn(SocialSignInBody body, HttpContext context, GameBackend backend, CancellationToken cancellationToken)
    {
        var request = new SocialSignInRequest(Field.Required(body.Name, "name"), Field.Required(body.Password, "password"), body.CreateAccount ?? false) { ClientAddress = AccountEndpoints.ClientAddress(context) };
        return TypedResults.Ok(await backend.Social.SignInAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SocialUser>> GetUser(string id, HttpContext context, GameBackend backend)
    {
        var token = BearerToken.Of(context.Request) ?? throw new ApiException(StatusCodes.Status401Unauthorized, BackendErrorCode.NotAuthorized, "This call needs a social access token: an Authorization header with Bearer and the token");
        return TypedResults.Ok(await backend.Social.GetUserAsync(token, id, context.RequestAborted).ConfigureAwait(false));
    }

    private static async Task<FileContentHttpResult> GetPicture(string id, HttpContext context, GameBackend backend, int width = DefaultPictureSize, int height = DefaultPictureSize, string type = "square")
    {
        if (type != "square")
        {
            throw ApiException.Invalid("Only square pictures are served ('type' must be 'square')", "type");
        }

        var png = await backend.Social.GetPictureAsync(id, width, height, context.RequestAborted).ConfigureAwait(false);
        return Png.Answer(context, png);
    }
}
