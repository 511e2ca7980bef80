namespace Platform.Sdk.Attribution;

/// <summary>The install-attribution SDK.</summary>
public interface IAttributionProvider
{
    /// <summary>Prepares the SDK with its developer key, the iOS app id and the conversion-data listener.</summary>
    void InitSdk(string devKey, string appId, IConversionDataListener listener);

    /// <summary>Begins tracking; conversion data is reported to the listener afterwards.</summary>
    void StartSdk();

    void SendEvent(string eventName, Dictionary<string, string> eventValues);

    /// <summary>The install's attribution id.</summary>
    string GetAttributionId();

    /// <summary>The SDK's own log facility.</summary>
    void Log(string methodName, string text);
}
