/*
 * Loads the service settings from the shipped content together with a temporary data folder, and
 * compares the resulting cap and the logged messages. The folder's file overrides single values,
 * and whatever it omits or gets wrong keeps the shipped number.
 */
using Platform.Sdk.Ads;
using Platform.Storage;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Game;

/// <summary>The interstitial frequency cap as "services.json" sets it: shipped defaults, replaced one by one, bad values refused.</summary>
public class AdCapSettingsTests
{
    [Fact]
    public void TheShippedCapKeepsTheFirstTwoMinutesAndNinetySecondsAfterEachInterstitialFree()
    {
        using var folder = new TempFolder();
        // The sink has to exist before Load runs, or the messages would be missed.
        using var log = new RecordingSink();

        var cap = ServiceSettings.Load(ServiceSettings.ContentPath, new FileStore(folder.Path)).InterstitialCap;

        Assert.Equal(new InterstitialCap(120f, 90f, 30f), cap);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Zero and fractions are accepted. A negative number, a number written as text and one above
    /// 3600 are refused, each leaving all three values at 120, 90 and 30.
    /// </summary>
    [Theory]
    [InlineData("{\"interstitialIntervalSeconds\":180}", 120f, 180f, 30f, null)]
    [InlineData("{\"interstitialSessionStartSeconds\":0,\"interstitialAfterFullScreenSeconds\":12.5}", 0f, 90f, 12.5f, null)]
    [InlineData("{\"interstitialIntervalSeconds\":-1}", 120f, 90f, 30f, "interstitialIntervalSeconds")]
    [InlineData("{\"interstitialIntervalSeconds\":\"90\"}", 120f, 90f, 30f, "interstitialIntervalSeconds")]
    [InlineData("{\"interstitialSessionStartSeconds\":1e9}", 120f, 90f, 30f, "interstitialSessionStartSeconds")]
    public void TheDataFolderCanChangeTheCapAndABadValueKeepsTheDefault(string file, float start, float interval, float quiet, string? refused)
    {
        using var folder = new TempFolder();
        using var log = new RecordingSink();
        var data = new FileStore(folder.Path);
        data.WriteText(ServiceSettings.FileName, file);

        var cap = ServiceSettings.Load(ServiceSettings.ContentPath, data).InterstitialCap;

        Assert.Equal(new InterstitialCap(start, interval, quiet), cap);
        // The whole log is compared, so an accepted file must log nothing and a refused value
        // exactly one message.
        Assert.Equal(
            refused is null ? [] : [$"[ServiceSettings] '{refused}' in the data folder's services.json must be a number of seconds from 0 to 3600; it is ignored"],
            log.Messages);
    }
}
