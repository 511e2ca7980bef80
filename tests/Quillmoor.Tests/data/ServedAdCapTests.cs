/*
 * Runs the game against a scripted HTTP server and reads the interstitial cap that its local ad
 * provider ends up with. The configUp flag decides whether the server answers a configuration
 * request with values or with a 503. Set before the game starts, it tests values there from the
 * beginning; set afterwards, it tests a late fetch.
 */
using Platform.Sdk.Ads;
using Platform.Tests.Online;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Data;

/// <summary>
/// The interstitial caps of services.json can be set by the makers' configuration: the served
/// values replace the file's when they are seconds in the file's range, at the start and when a
/// fetch lands later; a bad one keeps the file's value.
/// </summary>
public sealed class ServedAdCapTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Set by the test and read in the server's request handler, hence volatile.
    /// </summary>
    private volatile bool configUp;

    /// <summary>
    /// The file's values are 120, 90 and 30 seconds, and each served value is judged alone. In the
    /// second case 7200 is over 3600, so the interval stays 90, while the 12 beside it is taken and
    /// the start, not served, stays 120. Zero is in range, as the first case shows.
    /// </summary>
    [Theory]
    [InlineData("\"interstitialSessionStartSeconds\":0,\"interstitialIntervalSeconds\":45,\"interstitialAfterFullScreenSeconds\":5", 0f, 45f, 5f, null)]
    [InlineData("\"interstitialIntervalSeconds\":7200,\"interstitialAfterFullScreenSeconds\":12", 120f, 90f, 12f, "interstitialIntervalSeconds")]
    [InlineData("\"interstitialSessionStartSeconds\":-3", 120f, 90f, 30f, "interstitialSessionStartSeconds")]
    [InlineData("\"interstitialSessionStartSeconds\":\"soon\"", 120f, 90f, 30f, "interstitialSessionStartSeconds")]
    public void ServedCapsReplaceTheSettingsAtTheStartAndABadOneKeepsTheSettingsValue(string values, float start, float interval, float quiet, string? refused)
    {
        configUp = true;
        using var server = Server(values);
        using var rig = Rig(server);

        rig.StartToMain();

        Assert.True(RemoteConfig.HasFetchedValues);
        Assert.Equal(new InterstitialCap(start, interval, quiet), Assert.IsType<LocalAdProvider>(rig.Get<AdManager>().Provider).Cap);
        // The same refusal may be logged more than once; what counts is which values were refused,
        // so repeats are dropped.
        var told = rig.Messages.Where(m => m.Contains("in the makers' configuration", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(
            refused is null ? [] : [$"[ServiceSettings] '{refused}' in the makers' configuration must be a number of seconds from 0 to 3600; it is ignored"],
            told);
    }

    [Fact]
    public void CapsServedByAFetchThatLandsAfterTheStartApplyFromThen()
    {
        using var server = Server("\"interstitialIntervalSeconds\":30");
        using var rig = Rig(server);
        rig.StartToMain();
        // This provider object is kept and read again after the fetch, so the new cap has to reach
        // the provider already in use.
        var ads = Assert.IsType<LocalAdProvider>(rig.Get<AdManager>().Provider);
        Assert.Equal(new InterstitialCap(120f, 90f, 30f), ads.Cap);

        configUp = true;
        rig.RunUntil(
            () =>
            {
                // The fetch runs on real time, not on the rig's frames; the short sleep lets it
                // get on between them.
                Thread.Sleep(5);
                return RemoteConfig.HasFetchedValues;
            },
            what: "the configuration never landed");

        Assert.Equal(new InterstitialCap(120f, 30f, 30f), ads.Cap);
    }

    /// <summary>
    /// The "ads" option selects the local provider, the type the tests insist on before they read
    /// its cap.
    /// </summary>
    private GameRig Rig(ScriptedHttpServer server) =>
        new(folder.Path, ownServer: true, options: new Dictionary<string, string> { [OnlineServices.ServerOption] = server.Url.AbsoluteUri, ["ads"] = "local" });

    private ScriptedHttpServer Server(string values) => new(r =>
    {
        // The query is cut off before matching, so "/v1/config?a=1" is still answered as
        // "/v1/config".
        var path = r.Path.Split('?')[0];
        if (path.StartsWith("/v1/accounts/", StringComparison.Ordinal))
        {
            return ScriptedAnswer.Session();
        }

        if (path == "/v1/config")
        {
            // The values are pasted in as the members of a JSON object, so a caller passes them
            // without the outer braces.
            return configUp
                ? ScriptedAnswer.Json(200, "{\"version\":3,\"group\":\"all\",\"values\":{" + values + "}}") with { Headers = [("ETag", "\"v3-all\"")] }
                : ScriptedAnswer.Error(503, 1123, "down") with { Headers = [("Retry-After", "120")] };
        }

        return path switch
        {
            "/v1/messages" => ScriptedAnswer.Json(200, """{"messages":[]}"""),
            "/v1/events" => ScriptedAnswer.Json(200, """{"accepted":0,"duplicates":0}"""),
            _ => ScriptedAnswer.Error(404, 2004, "not here"),
        };
    });

    public void Dispose() => folder.Dispose();
}
