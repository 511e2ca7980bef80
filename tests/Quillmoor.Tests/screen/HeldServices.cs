using Platform.Sdk.Analytics;
using Platform.Sdk.Consent;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.GameScreen;

/// <summary>A social SDK that answers its initialisation only when the test says so (or never), on the game thread.</summary>
internal sealed class HeldSocialProvider : ISocialProvider
{
    private Action? initComplete;

    public bool StoredLogin { get; set; }

    /// <summary>Answers inside <see cref="Init"/> itself, as no real SDK does, to show the earliest a dependent task can start.</summary>
    public bool AnswerInsideInit { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => StoredLogin;

    public string? CurrentAccessToken => StoredLogin ? "social-token-not-for-logs" : null;

    public void Init(string appId, Action onInitComplete)
    {
        initComplete = onInitComplete;
        if (AnswerInsideInit)
        {
            Answer();
        }
    }

    /// <summary>The SDK reports its initialisation now.</summary>
    public void Answer()
    {
        IsInitialized = true;
        var done = initComplete;
        initComplete = null;
        done?.Invoke();
    }

    public void ActivateApp()
    {
    }

    public void LogOut() => StoredLogin = false;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
    }

    public void Api(string path, Action<GraphResult> callback)
    {
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
    }
}

/// <summary>An analytics SDK whose readiness check ends, on a worker thread, when the test says so.</summary>
internal sealed class HeldAnalyticsProvider : IAnalyticsProvider
{
    private readonly TaskCompletionSource<DependencyStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AnalyticsApp DefaultInstance => new("held");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => check.Task;

    public void Answer(DependencyStatus status) => check.TrySetResult(status);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
    }

    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
    }
}

/// <summary>A consent SDK that needs no form and answers the update when the test says so.</summary>
internal sealed class HeldConsentProvider : IConsentProvider
{
    private IConsentInfoUpdateListener? listener;

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener) => this.listener = listener;

    public ConsentShouldShow ShouldShowConsentDialog() => ConsentShouldShow.FALSE;

    public IConsentForm CreateConsentForm(IConsentFormListener listener) => throw new InvalidOperationException("no form is needed");

    public void Answer() => listener?.onConsentInfoUpdated(new ConsentRecord(ConsentStatus.PERSONALIZED));
}
