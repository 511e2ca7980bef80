using System.Text.Json;

namespace Quillmoor.Server.Http;

/// <summary>
/// Says in plain words what is wrong with a request the framework could not bind: a body that
/// is not JSON, a member of the wrong type (named by its path), or a query value that is not
/// a number. Framework and type names stay out of the answer.
/// </summary>
internal static class BadRequestText
{
    public const string NotJson = "The request body must be JSON (Content-Type: application/json)";

    public static string Of(BadHttpRequestException bad, out string? field)
    {
        field = null;
        if (bad.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return $"The request body is larger than {BodyLimit.MaxBytes / 1024} KiB";
        }

        if (bad.StatusCode == StatusCodes.Status415UnsupportedMediaType)
        {
            return NotJson;
        }

        if (bad.InnerException is JsonException json)
        {
            // the reader's own syntax errors are JSON exceptions too; a value of the wrong type is not
            if (json.InnerException is not JsonException && json.Path is { Length: > 2 } path)
            {
                field = path[2..];
                return $"'{field}' has the wrong type";
            }

            if (json.InnerException is not JsonException)
            {
                return "The request body must be a JSON object";
            }

            return json.LineNumber is { } line
                ? $"The request body is not valid JSON (line {line + 1}, byte {json.BytePositionInLine + 1})"
                : "The request body is not valid JSON";
        }

        // the framework's own text names the parameter in quotes after its type, e.g. "int startPosition"
        var message = bad.Message;
        var open = message.IndexOf('"', StringComparison.Ordinal);
        var close = open < 0 ? -1 : message.IndexOf('"', open + 1);
        if (close > open)
        {
            var parameter = message[(open + 1)..close];
            field = parameter[(parameter.LastIndexOf(' ') + 1)..];
            if (message.StartsWith("Failed to bind", StringComparison.Ordinal))
            {
                return $"'{field}' has the wrong type";
            }

            if (message.Contains("was not provided", StringComparison.Ordinal) || message.Contains("no body was provided", StringComparison.Ordinal))
            {
                return field == "body" ? "The request body is empty; it must be a JSON object" : $"'{field}' is missing";
            }
        }

        return "The request could not be read";
    }
}
