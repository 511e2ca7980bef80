namespace Quillmoor.Server.Api;

/// <summary>The privacy policy shipped with the server (PRIVACY.md), which the game's privacy link opens.</summary>
internal static class PrivacyEndpoint
{
    public const string FileName = "PRIVACY.md";

    public static void MapPrivacy(this IEndpointRouteBuilder app)
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        app.MapGet("/privacy", () => File.Exists(path)
                ? Results.File(path, "text/markdown; charset=utf-8")
                : Results.Problem("The privacy policy is not installed with this server.", statusCode: StatusCodes.Status404NotFound))
            .ExcludeFromDescription();
    }
}
