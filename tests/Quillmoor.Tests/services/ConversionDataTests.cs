/*
 * Checks how install data from the attribution service ends up as filters on the ad SDK, and that
 * the other attribution callbacks set none. A RecordingAdProvider wraps the local ad provider and
 * keeps the filters in the order they were set, and Describe turns each into text that includes
 * its type. Some tests call the listener directly from another thread, while others let the local
 * attribution provider report during a normal start.
 */
using System.Globalization;
using Platform.Sdk.Ads;
using Platform.Sdk.Attribution;

namespace Quillmoor.Tests.Services;

public class ConversionDataTests
{
    /// <summary>
    /// Filters come out in a fixed order, not that of the JSON: adset, campaign, af_status becomes
    /// af_status, campaign, adset, and the unlisted key "extra" is dropped. Text is converted by
    /// key, so "FALSE" gives a bool and "12" a number. A null value stops the run: campaign comes
    /// after media_source in that order, so it is not set either.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"is_first_launch\":true,\"orig_cost\":\"0.0\"}", "af_status=text:Organic is_first_launch=bool:True orig_cost=number:0", null)]
    [InlineData("{\"adset\":\"a\",\"campaign\":\"c\",\"af_status\":\"Non-organic\",\"extra\":\"x\"}", "af_status=text:Non-organic campaign=text:c adset=text:a", null)]
    [InlineData("{\"is_first_launch\":\"FALSE\",\"orig_cost\":1.5,\"af_siteid\":\"12\"}", "af_siteid=number:12 is_first_launch=bool:False orig_cost=number:1.5", null)]
    [InlineData("{\"af_status\":\"Organic\",\"media_source\":null,\"campaign\":\"c\"}", "af_status=text:Organic", "[AppsFlyerInit] conversion value 'media_source' is null; no further filters are set")]
    [InlineData("not an object", "", null)]
    [InlineData("[1,2]", "", null)]
    public void ConversionDataBecomesTheAdSdksFilters(string data, string expected, string? error)
    {
        using var rig = new ServiceRig();
        var ads = new RecordingAdProvider(new LocalAdProvider());
        rig.Ads.Provider = ads;
        // The recorder's InitSdk ignores its listener, so the filters can come only from the
        // direct call below.
        rig.AppsFlyer.Provider = new EventOrderRecorder();
        rig.AppsFlyer.Init();

        OtherThread.Run(() => rig.AppsFlyer.onConversionDataSuccess(data));

        Assert.Equal(expected, string.Join(" ", ads.Filters.Select(Describe)));
        if (error is not null)
        {
            Assert.Equal(Platform.Device.LogLevel.Error, rig.Log.Single(error).Level);
        }

        // An empty expectation marks the inputs that are not JSON objects. This holds because
        // every object row sets at least one filter, so a new row must keep to it.
        Assert.Equal(expected.Length == 0, rig.Log.Messages.Any(m => m.StartsWith("[AppsFlyerInit] conversion data is not a JSON object", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLocalAttributionReportsAnOrganicInstallOnceAfterStart()
    {
        using var folder = new TempFolder();
        // The order matters: both rigs share one data folder, so only the first of them counts as
        // the first launch.
        foreach (var firstLaunch in new[] { true, false })
        {
            using var rig = new ServiceRig(dataFolder: folder.Path);
            var local = new LocalAdProvider();
            var ads = new RecordingAdProvider(local);
            rig.Ads.Provider = ads;

            rig.StartAds();
            rig.Advance(3f);

            // The exact string also rules out a second report within the three seconds, which
            // would add its filters again.
            Assert.Equal($"af_status=text:Organic is_first_launch=bool:{firstLaunch} af_message=text:organic install", string.Join(" ", ads.Filters.Select(Describe)));
            Assert.Equal(firstLaunch, local.CustomFilters["is_first_launch"]);
            Assert.Contains(rig.Log.Messages, m => m.StartsWith("[LocalAttribution] onConversionDataSuccess: {", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheInstallKeepsItsAttributionIdAcrossRuns()
    {
        using var folder = new TempFolder();
        // Each call builds and disposes its own rig, so an equal id must come from the shared
        // folder and not from the rig's memory.
        string Id()
        {
            using var rig = new ServiceRig(dataFolder: folder.Path);
            return rig.AppsFlyer.Provider.GetAttributionId();
        }

        var first = Id();
        Assert.Equal(32, first.Length);
        Assert.Equal(first, Id());
    }

    [Theory]
    [InlineData("onConversionDataFail")]
    [InlineData("onAppOpenAttribution")]
    [InlineData("onAppOpenAttributionFailure")]
    public void TheOtherReportsOnlyReachTheSdksLog(string callback)
    {
        using var rig = new ServiceRig();
        var ads = new RecordingAdProvider(new LocalAdProvider());
        rig.Ads.Provider = ads;
        rig.AppsFlyer.Provider = new LocalAttributionProvider(rig.Host.World.Files);
        IConversionDataListener listener = rig.AppsFlyer;

        OtherThread.Run(() =>
        {
            switch (callback)
            {
                case "onConversionDataFail":
                    listener.onConversionDataFail("{\"af_status\":\"Organic\"}");
                    break;
                case "onAppOpenAttribution":
                    listener.onAppOpenAttribution("{\"af_status\":\"Organic\"}");
                    break;
                default:
                    listener.onAppOpenAttributionFailure("{\"af_status\":\"Organic\"}");
                    break;
            }
        });

        Assert.True(rig.Log.Has($"[LocalAttribution] {callback}: {{\"af_status\":\"Organic\"}}"));
        Assert.Empty(ads.Filters);
    }

    /// <summary>
    /// The type tag tells the number 12 from the text "12". The invariant culture keeps 1.5 from
    /// turning into "1,5" on some machines, and a double of 0.0 prints as "0".
    /// </summary>
    private static string Describe((string Name, object Value) filter) => filter.Value switch
    {
        double d => $"{filter.Name}=number:{d.ToString(CultureInfo.InvariantCulture)}",
        bool b => $"{filter.Name}=bool:{b}",
        _ => $"{filter.Name}=text:{filter.Value}",
    };
}
