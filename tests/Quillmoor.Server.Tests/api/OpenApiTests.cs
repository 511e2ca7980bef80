/*
 * Keeps the server's generated API description in step with the written documentation, and checks
 * which calls it marks as needing a session. The first test reduces both sources to sorted "METHOD
 * /path" strings and compares them; the second looks up chosen paths in the description.
 */
using System.Text.RegularExpressions;

namespace Quillmoor.Server.Tests.Api;

public sealed partial class OpenApiTests
{
    [Fact]
    public async Task The_documented_calls_are_the_generated_ones()
    {
        await using var server = await InMemoryServer.StartAsync();

        var description = await server.GetJsonAsync("/openapi/v1.json", null);
        // Each path maps to an object keyed by lower-case method, so a "get" under a path becomes
        // "GET /path".
        var generated = description["paths"]!.AsObject()
            .SelectMany(path => path.Value!.AsObject().Select(operation => $"{operation.Key.ToUpperInvariant()} {path.Key}"))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Both lists are sorted the same way, so the order of headings is free, but a call
        // documented twice makes the lists differ.
        var documented = Heading().Matches(await File.ReadAllTextAsync(Docs()))
            .Select(m => $"{m.Groups[1].Value} {m.Groups[2].Value}")
            .Where(call => call is not "GET /metrics" and not "GET /openapi/v1.json")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Equal(documented, generated);
        // Two empty lists would also be equal, so one known call must be present.
        Assert.Contains("GET /v1/leaderboards/{statisticName}", generated);
    }

    [Fact]
    public async Task The_calls_that_need_a_session_say_so_and_the_others_do_not()
    {
        await using var server = await InMemoryServer.StartAsync();

        var paths = (await server.GetJsonAsync("/openapi/v1.json", null))["paths"]!;

        // The entry's value may be an empty array, so only its presence is checked.
        Assert.NotNull(paths["/v1/players/me/statistics"]!["post"]!["security"]![0]!["session"]);
        Assert.NotNull(paths["/v1/leaderboards/{statisticName}"]!["get"]!["security"]![0]!["session"]);
        Assert.Null(paths["/v1/accounts/register"]!["post"]!["security"]);
        Assert.Null(paths["/v1/avatars/{playerId}.png"]!["get"]!["security"]);
    }

    private static string Docs() => Path.Combine(RepositoryRoot.Path, "docs", "server-api.md");

    // "### GET /v1/leaderboards/{statisticName}?startPosition=0": the method and the path without its query
    [GeneratedRegex(@"^### (GET|POST|PUT|DELETE) ([^\s?]+)", RegexOptions.Multiline)]
    private static partial Regex Heading();
}
