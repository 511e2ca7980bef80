/*
 * Sends hand-written HTTP requests to the server on a real loopback port and checks that each
 * refusal has the expected status, a JSON content type, an error code and a message. A real
 * listener is needed because the in-memory server does not parse raw request heads.
 */
using System.Text;

namespace Quillmoor.Server.Tests.Api;

/// <summary>Requests the listener itself refuses still get the documented error body.</summary>
public sealed class ErrorShapeTests : IAsyncLifetime
{
    private InMemoryServer server = null!;

    public static TheoryData<string, string, string, int, int> Refusals => new()
    {
        { "a chunked body over 64 KiB", "POST /v1/accounts/login HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked", "chunked", 413, 1000 },
        { "a 60 KB Authorization header", "GET /v1/players/me/statistics HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer " + new string('a', 60_000), string.Empty, 431, 1000 },
        { "a NUL in the path", "GET /v1/leaderboards/%00 HTTP/1.1\r\nHost: x", string.Empty, 400, 1000 },
        { "a declared body over 64 KiB", "POST /v1/accounts/login HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 70000", string.Empty, 413, 1000 },
        { "an unknown address", "GET /v1/nowhere HTTP/1.1\r\nHost: x", string.Empty, 404, 2004 },
    };

    public async Task InitializeAsync() => server = await InMemoryServer.StartOnLoopbackAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task EveryRefusalIsTheDocumentedJsonBody(string what, string head, string body, int status, int code)
    {
        // "chunked" is a marker, not a body to send. It becomes chunks of 40,013 and 40,002 bytes,
        // so the first stays under 65,536 and the second crosses it; the zero chunk ends the body.
        // Other rows send the head alone, so the declared 70,000 bytes must be refused from the
        // header.
        byte[][] parts = body == "chunked"
            ? [RawHttp.Chunk(Encoding.ASCII.GetBytes("{\"username\":\"" + new string('a', 40_000))), RawHttp.Chunk(Encoding.ASCII.GetBytes(new string('a', 40_000) + "\"}")), "0\r\n\r\n"u8.ToArray()]
            : [];

        var answer = await RawHttp.SendAsync(server.Address!, head, parts);

        Assert.True(answer.Status == status, $"{what}: {answer.Status} {answer.Body}");
        // A charset may follow the type, and a missing header reads as empty text, which fails.
        Assert.StartsWith("application/json", answer.Headers.GetValueOrDefault("Content-Type", string.Empty), StringComparison.Ordinal);
        var json = answer.Json ?? throw new Xunit.Sdk.XunitException($"{what}: no body");
        Assert.Equal(code, (int)json["error"]!);
        Assert.False(string.IsNullOrWhiteSpace((string?)json["message"]), what);
    }
}
