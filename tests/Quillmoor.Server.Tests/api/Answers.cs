using System.Net;
using System.Text.Json.Nodes;

namespace Quillmoor.Server.Tests.Api;

/// <summary>Reading the server's answers in tests.</summary>
internal static class Answers
{
    /// <summary>Checks the status and answers the body as JSON (an empty object for none).</summary>
    public static async Task<JsonNode> ReadJsonAsync(HttpResponseMessage answer, int status)
    {
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True((int)answer.StatusCode == status, $"expected {status}, got {(int)answer.StatusCode}: {text}");
        return text.Length == 0 ? new JsonObject() : JsonNode.Parse(text)!;
    }

    /// <summary>Checks that the answer is an error body of this status and code; answers its message.</summary>
    public static async Task<string> ReadErrorAsync(HttpResponseMessage answer, HttpStatusCode status, int code)
    {
        var body = await ReadJsonAsync(answer, (int)status);
        Assert.Equal(code, (int)body["error"]!);
        Assert.False(string.IsNullOrWhiteSpace((string?)body["errorName"]));
        var message = (string)body["message"]!;
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain("   at ", message, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", message, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", message, StringComparison.Ordinal);
        return message;
    }
}
