using Platform.UI;

namespace Platform.Sdk.Social;

/// <summary>The answer to a graph request: its fields, an error text, the raw text and, for pictures, the picture.</summary>
public sealed class GraphResult
{
    public GraphResult(IReadOnlyDictionary<string, object> resultDictionary, string? error, string rawResult, Texture? texture = null)
    {
        ResultDictionary = resultDictionary;
        Error = error;
        RawResult = rawResult;
        Texture = texture;
    }

    public IReadOnlyDictionary<string, object> ResultDictionary { get; }
    public string? Error { get; }
    public string RawResult { get; }
    public Texture? Texture { get; }
}
