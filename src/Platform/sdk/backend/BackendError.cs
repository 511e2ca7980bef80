using System.Text;
using Quillmoor.Contracts;

namespace Platform.Sdk.Backend;

/// <summary>A failed request: the endpoint, the error code, its message and per-field details.</summary>
public sealed class BackendError
{
    public BackendError(string apiEndpoint, BackendErrorCode error, string errorMessage, IReadOnlyDictionary<string, IReadOnlyList<string>>? errorDetails = null)
    {
        ApiEndpoint = apiEndpoint;
        Error = error;
        ErrorMessage = errorMessage;
        ErrorDetails = errorDetails;
    }

    public string ApiEndpoint { get; }
    public BackendErrorCode Error { get; }
    public string ErrorMessage { get; }
    public IReadOnlyDictionary<string, IReadOnlyList<string>>? ErrorDetails { get; }

    /// <summary>A readable report: endpoint and message, then one line per detail.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder(ApiEndpoint).Append(": ").Append(ErrorMessage);
        foreach (var (key, messages) in ErrorDetails ?? new Dictionary<string, IReadOnlyList<string>>())
        {
            report.Append('\n').Append(key).Append(": ").Append(string.Join(", ", messages));
        }

        return report.ToString();
    }
}
