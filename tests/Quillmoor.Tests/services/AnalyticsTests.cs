/*
 * Sends events through the game's analytics, attribution and social components and checks what
 * reaches the services. The local providers write what they are sent to journal files, which the
 * tests read back as a name and a shape, a list of entries such as level=Number:7. The readiness
 * tests instead put a fake provider in place before Init and step frames until the event or the
 * error line appears. Events are checked straight after the call, with no frame in between, while
 * readiness needs frames because the check ends on another thread.
 */
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using Platform.Sdk.Social;
using Platform.Storage;
using Platform.UI;

namespace Quillmoor.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The names are sent in this order and compared position by position, so a dropped, doubled or
    /// reordered event in a sink fails the test.
    /// </summary>
    private static readonly string[] Catalogue =
    [
        "start_new_game", "game_over", "advantage_applied", "hammer_applied", "hammer_on_out_of_moves",
        "blocks_swap_applied", "return_block_applied", "double_applied", "reach_12_level", "reach_11_level",
        "reach_9_level", "reach_max_level", "on_finish_ad_to_continue_game", "on_finish_ad_to_get_x3_diamonds",
        "on_finish_ad_to_get_free_diamonds", "show_leaderboard", "show_interstitial_on_game_over",
        "show_interstitial_in_game_process", "show_interstitial_on_resume_app", "undefined",
    ];

    [Fact]
    public void TheCatalogueReachesEachLocalSinkInOrderAndInItsForm()
    {
        using var rig = new ServiceRig();
        var names = Catalogue;

        foreach (var name in names)
        {
            CommonEvent.Log(name);
        }

        var files = rig.Host.World.Files;
        var attribution = Journal.Read(files, LocalAttributionProvider.EventsFile);
        var social = Journal.Read(files, LocalSocialProvider.EventsFile);
        var analytics = Journal.Read(files, LocalAnalyticsProvider.EventsFile);
        Assert.Equal(names, attribution.Select(e => e.Name));
        Assert.Equal(names, social.Select(e => e.Name));
        Assert.Equal(names, analytics.Select(e => e.Name));
        // One call reaches three sinks in different forms: attribution adds a single platform
        // entry, whose key is compared letter for letter, while social and analytics get the bare
        // name.
        Assert.All(attribution, e => Assert.Equal(("attribution", "Paltform=String:\"Android\""), (e.Service, string.Join(";", e.Shape))));
        Assert.All(social, e => Assert.Equal(("social", 0), (e.Service, e.Parameters.Count)));
        Assert.All(analytics, e => Assert.Equal(("analytics", 0), (e.Service, e.Parameters.Count)));
        // The upper bound is read after the events were written, so a correct UTC stamp cannot lie
        // beyond it; a local time in another zone would miss the one-minute window.
        Assert.All(analytics, e => Assert.InRange(e.Utc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow));
    }

    /// <summary>
    /// Of the five cases only a power_up with a whole-number level keeps its parameter. Another
    /// event name, no dictionary, a text level or another key still sends the event, but with an
    /// empty shape.
    /// </summary>
    [Theory]
    [InlineData("power_up", "level:7", "level=Number:7")]
    [InlineData("game_over", "level:7", "")]
    [InlineData("power_up", null, "")]
    [InlineData("power_up", "level:seven", "")]
    [InlineData("power_up", "stage:7", "")]
    public void TheDictionaryFormCarriesOnlyThePowerUpLevel(string name, string? parameter, string expected)
    {
        using var rig = new ServiceRig();
        // "level:7" splits into key and value and becomes the number 7, while "level:seven" stays
        // text. A null parameter fails the pattern, so null is passed on as the dictionary.
        var args = parameter?.Split(':') is [var key, var value]
            ? new Dictionary<string, object> { [key] = int.TryParse(value, out var n) ? n : value }
            : null;

        rig.Firebase.LogEvent(name, args);

        var sent = Assert.Single(Journal.Read(rig.Host.World.Files, LocalAnalyticsProvider.EventsFile));
        Assert.Equal(name, sent.Name);
        Assert.Equal(expected, string.Join(";", sent.Shape));
    }

    [Fact]
    public void TheValueFormsCarryOneParameterOfTheirKind()
    {
        using var rig = new ServiceRig();

        rig.Firebase.LogEvent("a", 2.5f);
        rig.Firebase.LogEvent("b", 3);
        rig.Firebase.LogEvent("c", "hello");
        rig.Firebase.LogEvent("d");

        // Both number forms share the key amount and the text form uses txt. An event without a
        // value has an empty shape, which leaves the space at the end of "d ".
        Assert.Equal(
            ["a amount=Number:2.5", "b amount=Number:3", "c txt=String:\"hello\"", "d "],
            Journal.Read(rig.Host.World.Files, LocalAnalyticsProvider.EventsFile).Select(e => e.Name + " " + string.Join(";", e.Shape)));
    }

    /// <summary>
    /// macOS and iOS expect the iOS entry and the other three the Android one; the key differs
    /// along with the value.
    /// </summary>
    [Theory]
    [InlineData("Headless", "Paltform", "Android")]
    [InlineData("Linux", "Paltform", "Android")]
    [InlineData("Windows", "Paltform", "Android")]
    [InlineData("macOS", "Platform", "iOS")]
    [InlineData("iOS", "Platform", "iOS")]
    public void AttributionEventsCarryTheirParametersAsTextAndThePlatformEntry(string platform, string key, string value)
    {
        using var folder = new TempFolder();
        // The world is put together by hand here so that the device can report the platform named
        // in the case.
        var world = new World(new WorldServices
        {
            Files = new FileStore(folder.Path),
            Credentials = new MemoryCredentialStore(),
            Device = new DeviceInfo("device", platform),
            UrlOpener = new RecordingUrlOpener(),

            // the file of what was sent is kept only when asked for
            Options = new Dictionary<string, string> { [EventJournal.OptionName] = "true" },
        });
        using (world.Enter())
        {
            var e = new Element("Services");
            var appsflyer = e.AddComponent<AppsFlyerInit>();
            e.SetParent(world.Canvas.Root);

            appsflyer.LogEvent("double_applied", new Dictionary<string, object> { ["count"] = 3, ["ratio"] = 0.5, ["first"] = true });

            var sent = Assert.Single(Journal.Read(world.Files, LocalAttributionProvider.EventsFile));
            // Number, fraction and boolean all arrive as quoted text, so 3 becomes "3" and true
            // becomes "True". The platform entry comes after the caller's own, and the order is
            // part of the comparison.
            Assert.Equal(["count=String:\"3\"", "ratio=String:\"0.5\"", "first=String:\"True\"", $"{key}=String:\"{value}\""], sent.Shape);
        }
    }

    [Fact]
    public void SocialEventsCarryAValueToSumOnlyWhenOneIsGiven()
    {
        using var rig = new ServiceRig();

        rig.Facebook.LogEvent("plain");
        rig.Facebook.LogEvent("summed", new Dictionary<string, object> { ["kind"] = "gem" }, 2.5f);

        // The sum is added as one more numeric entry behind the caller's parameters; without one
        // there is no such entry, not even a zero.
        Assert.Equal(
            ["plain ", "summed kind=String:\"gem\";_valueToSum=Number:2.5"],
            Journal.Read(rig.Host.World.Files, LocalSocialProvider.EventsFile).Select(e => e.Name + " " + string.Join(";", e.Shape)));
    }

    [Fact]
    public void TheReadinessCheckCompletesOffTheGameThreadAndIsRaisedOnIt()
    {
        using var rig = new ServiceRig();
        var sdk = new FakeAnalyticsProvider(DependencyStatus.Available);
        rig.Firebase.Provider = sdk;
        // Null means not raised yet; afterwards it holds the id of the thread that ran the
        // handler.
        int? raisedOn = null;
        rig.Firebase.FirebaseInitializationEvent += () => raisedOn = Environment.CurrentManagedThreadId;

        rig.Firebase.Init();
        // Init returns before the event is raised; it comes only with the frames stepped next.
        Assert.Null(raisedOn);
        rig.StepUntil(() => raisedOn is not null, "analytics ready");

        Assert.Equal(rig.Host.World.GameThread, raisedOn);
        // The check has to run on another thread than the game's, or the hand-over asserted above
        // would prove nothing.
        Assert.NotEqual(rig.Host.World.GameThread, sdk.CheckThread);
        Assert.True(sdk.Collecting);
        Assert.NotNull(rig.Firebase.App);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void UnresolvedDependenciesAreLoggedAndNothingIsRaised(DependencyStatus status)
    {
        using var rig = new ServiceRig();
        var sdk = new FakeAnalyticsProvider(status);
        rig.Firebase.Provider = sdk;
        var raised = 0;
        rig.Firebase.FirebaseInitializationEvent += () => raised++;

        rig.Firebase.Init();
        var line = "Could not resolve all Firebase dependencies: " + status;
        // Waiting for the error line shows that the check has ended; the ten frames after it give
        // a wrongly queued event time to arrive before the counter is read.
        rig.StepUntil(() => rig.Log.Has(line), "the error line");
        rig.Host.Steps(10);

        Assert.Equal(0, raised);
        Assert.Equal(LogLevel.Error, rig.Log.Single(line).Level);
        Assert.Null(rig.Firebase.App);
    }

    [Fact]
    public void TheLocalAnalyticsIsReadyWithoutAnError()
    {
        using var rig = new ServiceRig();
        var raised = 0;
        rig.Firebase.FirebaseInitializationEvent += () => raised++;

        rig.Firebase.Init();
        rig.StepUntil(() => raised == 1, "local analytics ready");
        // The wait ends at the first raise, so these extra frames are what would reveal a second
        // one.
        rig.Host.Steps(5);

        Assert.Equal(1, raised);
        Assert.DoesNotContain(rig.Log.Messages, m => m.StartsWith("Could not resolve", StringComparison.Ordinal));
    }
}
