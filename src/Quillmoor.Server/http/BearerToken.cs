/*
 * Takes the token from the Authorization header by matching the scheme in any letter case, giving
 * null when the header is missing or different.
 */
namespace Quillmoor.Server.Http;

/// <summary>The token of an "Authorization: Bearer ..." header.</summary>
internal static class BearerToken
{
    private const string Scheme = "Bearer ";

    public static string? Of(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) && header.Length > Scheme.Length
            ? header[Scheme.Length..].Trim()
            : null;
    }
}
