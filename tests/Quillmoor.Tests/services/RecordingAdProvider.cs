/*
 * Sits between the game and another ad provider, forwarding calls while keeping a list of the main
 * ones and a separate list of custom filters. Tests read both lists as copies, and each has its
 * own lock because calls may come from different threads. The order between a call and a filter is
 * therefore not recorded. Setting FailRewardedShows changes only how rewarded videos are shown;
 * the rest still reaches the inner provider.
 */
using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Services;

/// <summary>
/// Wraps an ad provider and records what the game asks of it. With <see cref="FailRewardedShows"/>
/// it behaves like an SDK whose rewarded video fails to show: nothing is shown and the failure
/// is reported from another thread.
/// </summary>
internal sealed class RecordingAdProvider : IAdProvider
{
    private readonly IAdProvider inner;
    private readonly List<string> calls = [];
    private readonly List<(string Name, object Value)> filters = [];
    /// <summary>
    /// Last listener registered, kept so that a failed show can be reported without the inner
    /// provider; null until the game registers one.
    /// </summary>
    private IRewardedVideoAdListener? rewardedListener;

    public RecordingAdProvider(IAdProvider inner)
    {
        this.inner = inner;
    }

    public bool FailRewardedShows { get; set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (calls)
            {
                // A copy, so a test can enumerate it while another thread goes on recording.
                return [.. calls];
            }
        }
    }

    public IReadOnlyList<(string Name, object Value)> Filters
    {
        get
        {
            lock (filters)
            {
                return [.. filters];
            }
        }
    }

    public void initialize(string appKey, int adTypes, bool hasConsent)
    {
        // The app key is left out of the recorded text. Booleans are written as True or False, so
        // a call with ad types 3 and consent reads "initialize(3,True)".
        Record($"initialize({adTypes},{hasConsent})");
        inner.initialize(appKey, adTypes, hasConsent);
    }

    public void disableLocationPermissionCheck() => inner.disableLocationPermissionCheck();

    public string getNativeSDKVersion() => inner.getNativeSDKVersion();

    public void setExtraData(string key, string value)
    {
        Record($"setExtraData({key},{value})");
        inner.setExtraData(key, value);
    }

    public void setBannerCallbacks(IBannerAdListener listener) => inner.setBannerCallbacks(listener);

    public void setInterstitialCallbacks(IInterstitialAdListener listener) => inner.setInterstitialCallbacks(listener);

    public void setRewardedVideoCallbacks(IRewardedVideoAdListener listener)
    {
        // Kept here and also passed on, since shows that are not made to fail are reported by the
        // inner provider.
        rewardedListener = listener;
        inner.setRewardedVideoCallbacks(listener);
    }

    public bool isLoaded(int adTypes) => inner.isLoaded(adTypes);

    public bool canShow(int adTypes) => inner.canShow(adTypes);

    public bool canShow(int adTypes, string placement) => inner.canShow(adTypes, placement);

    public bool show(int adTypes, string placement)
    {
        Record($"show({adTypes},{placement})");
        // The call has already been recorded, so a test sees the attempt even though the inner
        // provider never does.
        if (FailRewardedShows && AdTypes.HasRewardedVideo(adTypes))
        {
            // Taken before the thread starts, so the failure goes to the listener registered at
            // the time of the show.
            var listener = rewardedListener;
            new Thread(() => listener?.onRewardedVideoShowFailed()).Start();
            return false;
        }

        return inner.show(adTypes, placement);
    }

    public void hide(int adTypes)
    {
        Record($"hide({adTypes})");
        inner.hide(adTypes);
    }

    public void destroy(int adTypes)
    {
        Record($"destroy({adTypes})");
        inner.destroy(adTypes);
    }

    public void setCustomFilter(string name, double value)
    {
        Filter(name, value);
        inner.setCustomFilter(name, value);
    }

    public void setCustomFilter(string name, bool value)
    {
        Filter(name, value);
        inner.setCustomFilter(name, value);
    }

    public void setCustomFilter(string name, string value)
    {
        Filter(name, value);
        inner.setCustomFilter(name, value);
    }

    /// <summary>
    /// The value is boxed with its own type, so a numeric filter must be compared as a double: 5d
    /// matches, the integer 5 does not.
    /// </summary>
    private void Filter(string name, object value)
    {
        lock (filters)
        {
            filters.Add((name, value));
        }
    }

    private void Record(string call)
    {
        lock (calls)
        {
            calls.Add(call);
        }
    }
}
