/*
 * Runs the Spectral linter as a child process over OpenAPI documents written to a temporary
 * folder, and reads its findings as JSON. One test lints the description the running server
 * generates and expects no findings; the other lints a deliberately poor document and expects
 * four, which proves that the ruleset is applied. Both go through LintAsync, which leaves judging
 * the result to them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Quillmoor.Server.Tests.Api;

public sealed class OpenApiLintTests : IDisposable
{
    private readonly TempFolder temp = new();

    [SpectralFact]
    public async Task TheLinterFindsNothingInTheGeneratedDescription()
    {
        await using var server = await InMemoryServer.StartAsync();
        var document = temp.Combine("openapi.json");
        await File.WriteAllTextAsync(document, await server.Client.GetStringAsync("/openapi/v1.json"));

        var (exitCode, output) = await LintAsync(document);

        // With --fail-severity hint even the mildest finding gives a nonzero exit code; the output
        // serves as the failure message.
        Assert.True(exitCode == 0, output);
        Assert.Empty(JsonNode.Parse(output)!.AsArray().Select(r => $"{r!["code"]} at {r["path"]?.ToJsonString()}: {r["message"]}"));
    }

    [SpectralFact]
    public async Task TheLinterWithTheseRulesDoesFindAnUndescribedCall()
    {
        // a description with the faults the server's once had, so a linter that checks nothing fails here
        var document = temp.Combine("bare.json");
        await File.WriteAllTextAsync(document, """
            {
              "openapi": "3.1.1",
              "info": { "title": "bare", "version": "1" },
              "servers": [ { "url": "http://127.0.0.1:5080/" } ],
              "paths": { "/healthz": { "get": { "operationId": "Health", "tags": [ "Operations" ], "responses": { "200": { "description": "OK" } } } } },
              "tags": [ { "name": "Operations" } ]
            }
            """);

        var (_, output) = await LintAsync(document);

        // Sorted, so the expectation does not depend on the order in which the linter reports.
        var codes = JsonNode.Parse(output)!.AsArray().Select(r => (string)r!["code"]!).Order(StringComparer.Ordinal);
        Assert.Equal(["info-contact", "info-description", "oas3-server-trailing-slash", "operation-description"], codes);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Returns standard error in place of the output when the output is empty, so a linter that
    /// broke down still leaves something to read.
    /// </summary>
    private static async Task<(int ExitCode, string Output)> LintAsync(string document)
    {
        var start = new ProcessStartInfo(Spectral.Command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "lint", "--ruleset", Spectral.Ruleset, "--fail-severity", "hint", "--format", "json", "--quiet", document })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not stop the child, so it is killed with its descendants
            // before the exception fails the test.
            process.Kill(entireProcessTree: true);
            throw;
        }

        var text = await output;
        return (process.ExitCode, text.Length > 0 ? text : await error);
    }
}
