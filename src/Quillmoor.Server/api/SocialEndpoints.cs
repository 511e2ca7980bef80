/*
 * Maps the social network's sign-in, user lookup and picture calls and holds their handlers. Each
 * identifies its caller differently: sign-in by name and password, the lookup by a bearer token
 * read in the handler, while the picture handler asks for no token. Pictures go through
 * Png.AnswerAsync and the PictureCache, so the backend makes one only when the cache does not hold
 * it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>The social network: sign-in issuing an access token, users by id, their pictures.</summary>
internal static class SocialEndpoints
{
    /// <summary>
    /// Applies to each side left out of the query; being one of PictureCache.Sizes, it is served
    /// unchanged.
    /// </summary>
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
        social.MapGet("/users/{id}/picture", GetPicture).WithName("GetSocialUserPicture").RequireRateLimiting(RateLimits.Pictures)
            .WithSummary("A user's square picture as PNG at the width and height asked for.")
            .WithDescription("Each side is one of 100 (the default), 128 and 140 pixels; any other is served at the next of them, or 140. type may "
                + "be left out; only square is served. The picture comes with an ETag and Cache-Control: a request with If-None-Match of that tag "
                + "answers 304 without it. An unknown user answers 404. Limited per client address.")
            .Produces(StatusCodes.Status200OK, contentType: "image/png").Produces(StatusCodes.Status304NotModified).Errors(400, 404, 429);
    }

    private static async Task<Ok<SocialSession>> SignIn(SocialSignInBody body, HttpContext context, GameBackend backend, CancellationToken cancellationToken)
    {
        // An absent createAccount counts as false, so a mistyped name does not create an account
        // unless the body asks for that.
        var request = new SocialSignInRequest(Field.Required(body.Name, "name"), Field.Required(body.Password, "password"), body.CreateAccount ?? false) { ClientAddress = AccountEndpoints.ClientAddress(context) };
        return TypedResults.Ok(await backend.Social.SignInAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<SocialUser>> GetUser(string id, HttpContext context, GameBackend backend)
    {
        // Only the token's presence is checked here; the backend receives it with the id, 'me'
        // included, and resolves both.
        var token = BearerToken.Of(context.Request) ?? throw new ApiException(StatusCodes.Status401Unauthorized, BackendErrorCode.NotAuthorized, "This call needs a social access token: an Authorization header with Bearer and the token");
        return TypedResults.Ok(await backend.Social.GetUserAsync(token, id, context.RequestAborted).ConfigureAwait(false));
    }

    /// <summary>
    /// The default values are what make width, height and type optional in the query.
    /// </summary>
    private static Task<IResult> GetPicture(string id, HttpContext context, GameBackend backend, PictureCache pictures, int width = DefaultPictureSize, int height = DefaultPictureSize, string type = "square")
    {
        // The comparison is by exact case, so 'Square' is refused as well.
        if (type != "square")
        {
            throw ApiException.Invalid("Only square pictures are served ('type' must be 'square')", "type");
        }

        // Each side is rounded on its own: 110 by 500 becomes 128 by 140, and zero or a negative
        // number becomes 100.
        var (w, h) = (PictureCache.SizeFor(width), PictureCache.SizeFor(height));
        // The key is built from the rounded sides, so requests for 101 and 128 share an entry and
        // an id has at most nine. Keying by the sides asked for would let a caller fill the cache
        // with copies of one picture.
        var key = string.Create(CultureInfo.InvariantCulture, $"social:{id}:{w}x{h}");
        // The delegate runs only when the cache has no entry, so a hit does not touch the backend;
        // an exception from it leaves nothing cached.
        return Png.AnswerAsync(context, pictures, key, () => backend.Social.GetPictureAsync(id, w, h, context.RequestAborted));
    }
}
