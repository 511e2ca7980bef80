namespace Platform.Sdk.Social;

/// <summary>
/// The answer to a login. <see cref="AccessToken"/> is a secret: never log or show it (this
/// type deliberately has no text form that includes it).
/// </summary>
public sealed class SocialLoginResult
{
    public SocialLoginResult(string? accessToken, string? error, string rawResult, IReadOnlyDictionary<string, object> resultDictionary)
    {
        AccessToken = accessToken;
        Error = error;
        RawResult = rawResult;
        ResultDictionary = resultDictionary;
    }

    public string? AccessToken { get; }
    public string? Error { get; }
    public string RawResult { get; }
    public IReadOnlyDictionary<string, object> ResultDictionary { get; }
}
