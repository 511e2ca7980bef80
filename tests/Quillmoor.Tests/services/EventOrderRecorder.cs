/*
 * Gives tests one list in which calls to different services can be compared by order. Each event
 * is added to Heard under the prefix "analytics:", "attribution:" or "social:", with its name
 * only: parameters and values are dropped. The rest of the interfaces is answered with the least
 * that lets callers go on, namely ready, initialised and not logged in. The members are
 * implemented explicitly, so they are reached through the interfaces, while tests read Heard,
 * Analytics and Count.
 */
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Services;

/// <summary>Stands in for all three event services at once and records which one heard what, in order.</summary>
internal sealed class EventOrderRecorder : IAnalyticsProvider, IAttributionProvider, ISocialProvider
{
    public List<string> Heard { get; } = [];

    /// <summary>The events the app analytics heard, in order; every common event reaches it last.</summary>
    public List<string> Analytics => [.. Heard.Where(h => h.StartsWith("analytics:", StringComparison.Ordinal)).Select(h => h["analytics:".Length..])];

    /// <summary>
    /// Takes the bare event name, without the prefix, and matches it exactly, case included.
    /// </summary>
    public int Count(string name) => Analytics.Count(n => n == name);

    AnalyticsApp IAnalyticsProvider.DefaultInstance => new("recorder");

    bool ISocialProvider.IsInitialized => true;

    bool ISocialProvider.IsLoggedIn => false;

    string? ISocialProvider.CurrentAccessToken => null;

    /// <summary>
    /// The task is already complete, so awaiting it does not put the caller off to a later frame.
    /// </summary>
    Task<DependencyStatus> IAnalyticsProvider.CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    void IAnalyticsProvider.SetAnalyticsCollectionEnabled(bool enabled)
    {
    }

    void IAnalyticsProvider.LogEvent(string name) => Heard.Add("analytics:" + name);

    void IAnalyticsProvider.LogEvent(string name, string parameterName, long parameterValue) => Heard.Add("analytics:" + name);

    void IAnalyticsProvider.LogEvent(string name, string parameterName, double parameterValue) => Heard.Add("analytics:" + name);

    void IAnalyticsProvider.LogEvent(string name, string parameterName, string parameterValue) => Heard.Add("analytics:" + name);

    void IAnalyticsProvider.LogEvent(string name, params AnalyticsParameter[] parameters) => Heard.Add("analytics:" + name);

    /// <summary>
    /// The listener is not kept, so no conversion data arrives unless a test calls the listener
    /// itself.
    /// </summary>
    void IAttributionProvider.InitSdk(string devKey, string appId, IConversionDataListener listener)
    {
    }

    void IAttributionProvider.StartSdk()
    {
    }

    void IAttributionProvider.SendEvent(string eventName, Dictionary<string, string> eventValues) => Heard.Add("attribution:" + eventName);

    string IAttributionProvider.GetAttributionId() => "recorder";

    void IAttributionProvider.Log(string methodName, string text)
    {
    }

    /// <summary>
    /// Calls back before Init returns, so the caller must be ready for the callback by then.
    /// </summary>
    void ISocialProvider.Init(string appId, Action onInitComplete) => onInitComplete();

    void ISocialProvider.ActivateApp()
    {
    }

    void ISocialProvider.LogOut()
    {
    }

    /// <summary>
    /// The callback is not invoked: a login started against this recorder gets no answer.
    /// </summary>
    void ISocialProvider.LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
    }

    void ISocialProvider.Api(string path, Action<GraphResult> callback)
    {
    }

    void ISocialProvider.LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) => Heard.Add("social:" + logEvent);
}
