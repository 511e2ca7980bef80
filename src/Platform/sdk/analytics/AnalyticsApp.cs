namespace Platform.Sdk.Analytics;

/// <summary>The analytics SDK's default app instance, available once the SDK is ready.</summary>
public sealed record AnalyticsApp(string Name);
