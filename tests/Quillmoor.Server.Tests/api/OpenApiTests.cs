/*
 * Checks the OpenAPI document the server generates against the written API guide and against some
 * rules of its own. One test compares the calls, as "METHOD path" strings, with the headings of
 * docs/server-api.md, so a call missing on either side fails. The others look at which calls
 * declare a session and at the texts and error answers of the operations. Each test starts its own
 * server and fetches the document without a token.
 */
using System.Text.RegularExpressions;

namespace Quillmoor.Server.Tests.Api;

public sealed partial class OpenApiTests
{
    [Fact]
    public async Task TheDocumentedCallsAreTheGeneratedOnes()
    {
        await using var server = await InMemoryServer.StartAsync();

        var description = await server.GetJsonAsync("/openapi/v1.json", null);
        // Each key under a path is taken as a method, so "get" under "/healthz" becomes "GET
        // /healthz". This relies on path items that hold nothing but operations.
        var generated = description["paths"]!.AsObject()
            .SelectMany(path => path.Value!.AsObject().Select(operation => $"{operation.Key.ToUpperInvariant()} {path.Key}"))
            .Order(StringComparer.Ordinal)
            .ToList();
        // The two calls filtered out have headings in the guide but are not expected in the
        // generated description. Duplicates are kept, so a call with two headings fails the
        // comparison.
        var documented = Heading().Matches(await File.ReadAllTextAsync(Docs()))
            .Select(m => $"{m.Groups[1].Value} {m.Groups[2].Value}")
            .Where(call => call is not "GET /metrics" and not "GET /openapi/v1.json")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Equal(documented, generated);
        // Two empty lists would compare as equal; this makes sure that real calls were found, with
        // the parameter name kept in the path.
        Assert.Contains("GET /v1/leaderboards/{statisticName}", generated);
    }

    [Fact]
    public async Task TheCallsThatNeedASessionSaySoAndTheOthersDoNot()
    {
        await using var server = await InMemoryServer.StartAsync();

        var paths = (await server.GetJsonAsync("/openapi/v1.json", null))["paths"]!;

        // security is a list of alternatives, each an object keyed by scheme name, so the first
        // one must hold "session".
        Assert.NotNull(paths["/v1/players/me/statistics"]!["post"]!["security"]![0]!["session"]);
        Assert.NotNull(paths["/v1/leaderboards/{statisticName}"]!["get"]!["security"]![0]!["session"]);
        // The key must be absent altogether; an empty list would fail here too.
        Assert.Null(paths["/v1/accounts/register"]!["post"]!["security"]);
        Assert.Null(paths["/v1/avatars/{playerId}.png"]!["get"]!["security"]);
    }

    [Fact]
    public async Task EveryCallIsDescribedWithItsErrorAnswersAndTheDocumentSaysWhoAndWhere()
    {
        await using var server = await InMemoryServer.StartAsync();

        var description = await server.GetJsonAsync("/openapi/v1.json", null);

        var info = description["info"]!;
        Assert.False(string.IsNullOrWhiteSpace((string?)info["description"]));
        Assert.False(string.IsNullOrWhiteSpace((string?)info["contact"]?["name"]));
        Assert.All(description["servers"]!.AsArray(), s => Assert.DoesNotMatch("/$", (string)s!["url"]!));
        var operations = description["paths"]!.AsObject()
            .SelectMany(path => path.Value!.AsObject().Select(operation => (Call: $"{operation.Key.ToUpperInvariant()} {path.Key}", Operation: operation.Value!)))
            .ToList();
        // Assert.All passes on an empty list, so a description without operations has to be caught
        // first.
        Assert.NotEmpty(operations);
        Assert.All(operations, o =>
        {
            Assert.False(string.IsNullOrWhiteSpace((string?)o.Operation["summary"]), $"{o.Call} has no summary");
            Assert.False(string.IsNullOrWhiteSpace((string?)o.Operation["description"]), $"{o.Call} has no description");
            // A summary copied into the description would pass both checks above.
            Assert.NotEqual((string?)o.Operation["summary"], (string?)o.Operation["description"]);
            var responses = o.Operation["responses"]!.AsObject();
            Assert.True(responses.ContainsKey("500") && responses.ContainsKey("503"), $"{o.Call} does not answer the server's and the store's faults");
            if (o.Operation["requestBody"] is not null)
            {
                Assert.True(responses.ContainsKey("413") && responses.ContainsKey("415"), $"{o.Call} takes a body but tells no answer to a bad one");
            }

            // Takes in the 4xx answers and 500; for 503 only its presence is checked, above.
            foreach (var (status, response) in responses.Where(r => r.Key.StartsWith('4') || r.Key == "500"))
            {
                Assert.Equal("#/components/schemas/ErrorBody", (string?)response!["content"]?["application/json"]?["schema"]?["$ref"]);
                // Wants a word right after an opening bracket, closed by a comma, semicolon or
                // bracket: "Refused (2003)" passes, "Refused" does not.
                Assert.Matches(@"\(\w+[,;)]", (string)response["description"]!);
            }
        });
    }

    private static string Docs() => Path.Combine(RepositoryRoot.Path, "docs", "server-api.md");

    // "### GET /v1/leaderboards/{statisticName}?startPosition=0": the method and the path without its query
    [GeneratedRegex(@"^### (GET|POST|PUT|DELETE) ([^\s?]+)", RegexOptions.Multiline)]
    private static partial Regex Heading();
}
