namespace Platform.Sdk.Attribution;

/// <summary>The attribution SDK's reports about the install; may arrive on the provider's own thread.</summary>
public interface IConversionDataListener
{
    /// <summary>The install's conversion data as a JSON object text.</summary>
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
