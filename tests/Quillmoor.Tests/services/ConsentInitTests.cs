/*
 * Follows the consent step from Init to its single report, across the stored answer, the on-screen
 * form, provider errors and a late form error. Most tests use ConsentRun, which hosts a
 * ConsentInit alone and collects what InitEvent delivers and on which thread. They either keep the
 * local provider, which works with a real form and a file in the data folder, or set a scripted
 * one before calling Init. The provider works in the background and its result is reported in a
 * frame, so a test waits for the provider to be idle and then steps the host.
 */
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.UI;

namespace Quillmoor.Tests.Services;

public class ConsentInitTests
{
    [Theory]
    [InlineData("ConsentPersonalized", ConsentStatus.PERSONALIZED)]
    [InlineData("ConsentNonPersonalized", ConsentStatus.NON_PERSONALIZED)]
    public void TheFirstRunAsksInTheWindowAndLaterRunsUseTheStoredAnswer(string button, ConsentStatus answer)
    {
        using var folder = new TempFolder();
        // The braces end the first run before the second opens the same folder, so the answer can
        // pass between them only through what was stored there.
        using (var first = new ConsentRun(folder.Path))
        {
            first.Consent.Init("key");
            first.Settle();
            // A second round is needed because the frame in the first one can start more provider
            // work, whose result then needs a frame of its own.
            first.Settle();

            Assert.True(first.Log.Has("consent.getStatus: UNKNOWN"));
            Assert.True(first.Log.Has("ShouldShowConsentDialog: TRUE"));
            Assert.True(first.Log.Has("ConsentFormListener - onConsentFormLoaded"));
            Assert.True(first.Log.Has("ConsentFormListener - onConsentFormOpened"));
            var root = first.Host.Root;
            Assert.Equal("ConsentForm", root.GetChild(root.ChildCount - 1).Name);
            // Thirty frames without a click show that the step waits for the player and does not
            // report by itself.
            first.Host.Steps(30);
            Assert.Empty(first.Reports);

            first.Host.Click(button);
            first.Provider.WaitIdle(TimeSpan.FromSeconds(10));
            first.Host.Step();

            // Comparing the whole list also proves that there was exactly one report.
            Assert.Equal([answer], first.Reports.Select(r => r?.Status));
            Assert.Null(first.Host.Find("ConsentForm"));
            Assert.True(first.Log.Has("ConsentFormListener - onConsentFormClosed, consentStatus - " + answer));
        }

        using var second = new ConsentRun(folder.Path);
        second.Consent.Init("key");
        second.Provider.WaitIdle(TimeSpan.FromSeconds(10));
        // The provider has finished, yet nothing may be reported until a frame runs.
        Assert.Empty(second.Reports);
        second.Host.Step();

        Assert.Equal([answer], second.Reports.Select(r => r?.Status));
        Assert.True(second.Log.Has("ShouldShowConsentDialog: FALSE"));
        Assert.Null(second.Host.Find("ConsentForm"));
    }

    /// <summary>
    /// The last row shows that an UNKNOWN status is passed on as it stands: whether to ask is
    /// decided by ShouldShow, not by the status in the record.
    /// </summary>
    [Theory]
    [InlineData(ConsentShouldShow.FALSE, ConsentStatus.PERSONALIZED)]
    [InlineData(ConsentShouldShow.UNKNOWN, ConsentStatus.NON_PERSONALIZED)]
    [InlineData(ConsentShouldShow.FALSE, ConsentStatus.UNKNOWN)]
    public void WhenNoDialogIsNeededTheUpdatedRecordIsReportedOnTheNextFrame(ConsentShouldShow answer, ConsentStatus status)
    {
        using var run = new ConsentRun();
        var sdk = new ScriptedConsentProvider { ShouldShow = answer, Record = new ConsentRecord(status) };
        // The provider has to be replaced before Init, which starts using it.
        run.Consent.Provider = sdk;

        run.Consent.Init("key");
        sdk.WaitIdle();
        Assert.Empty(run.Reports);
        run.Host.Step();
        // Further frames would bring out a second report, which the one-element comparisons below
        // would catch.
        run.Host.Steps(5);

        Assert.Equal([status], run.Reports.Select(r => r?.Status));
        Assert.Equal([run.Host.World.GameThread], run.ReportThreads);
        Assert.Equal(0, sdk.FormsCreated);
        Assert.True(run.Log.Has("ShouldShowConsentDialog: " + answer));
    }

    [Fact]
    public void WhenTheDialogIsNeededTheFormsAnswerIsReportedAfterItCloses()
    {
        using var run = new ConsentRun();
        var sdk = new ScriptedConsentProvider { ShouldShow = ConsentShouldShow.TRUE, FormAnswer = ConsentStatus.PARTLY_PERSONALIZED };
        run.Consent.Provider = sdk;

        run.Consent.Init("key");
        sdk.WaitIdle();
        run.Host.Step();

        Assert.Equal(1, sdk.FormsCreated);
        Assert.Equal([ConsentStatus.PARTLY_PERSONALIZED], run.Reports.Select(r => r?.Status));
        Assert.Equal(
            ["consent init", "consent.getStatus: UNKNOWN", "ShouldShowConsentDialog: TRUE", "ConsentFormListener - onConsentFormLoaded", "ConsentFormListener - onConsentFormOpened", "ConsentFormListener - onConsentFormClosed, consentStatus - PARTLY_PERSONALIZED"],
            run.Log.Messages);
    }

    /// <summary>
    /// Code 17 stands for a value outside the named ones: it gets no line of its own, so only the
    /// reason is logged.
    /// </summary>
    [Theory]
    [InlineData(ConsentError.UNKNOWN, "onFailedToUpdateConsentInfo - UNKNOWN")]
    [InlineData(ConsentError.INTERNAL, "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors")]
    [InlineData(ConsentError.NETWORKING, "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ")]
    [InlineData(ConsentError.INCONSISTENT, "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage")]
    [InlineData(17, null)]
    public void AFailedUpdateLogsItsCodeAndReasonAndReportsNoRecord(int code, string? line)
    {
        using var run = new ConsentRun();
        var sdk = new ScriptedConsentProvider { UpdateError = new ConsentError("no route to host", code) };
        run.Consent.Provider = sdk;

        run.Consent.Init("key");
        sdk.WaitIdle();
        run.Host.Step();

        var expected = line is null
            ? new[] { "consent init", "onFailedToUpdateConsentInfo Reason: no route to host" }
            : ["consent init", line, "onFailedToUpdateConsentInfo Reason: no route to host"];
        Assert.Equal(expected, run.Log.Messages);
        // A failed update still reports once, with null for the record, so whoever listens to
        // InitEvent is not left waiting.
        var report = Assert.Single(run.Reports);
        Assert.Null(report);
    }

    [Fact]
    public void AFormErrorAfterTheReportReachesNobodyAndChangesNothing()
    {
        // This test needs the whole rig, since it must show that ad start-up, which follows the
        // consent report, does not run twice. The consent is left unanswered so that the form
        // appears.
        using var rig = new ServiceRig(consentAnswered: false);
        var local = new RecordingAdProvider(new Platform.Sdk.Ads.LocalAdProvider());
        rig.Ads.Provider = local;
        rig.Ads.Init();
        rig.StepUntil(() => rig.Host.Find("ConsentPersonalized") is not null, "consent form on screen");
        rig.Host.Click("ConsentPersonalized");
        rig.StepUntil(() => rig.AdsInitialised == 1, "ads initialised");

        // The listener is called directly, from another thread, after the form has closed and the
        // report has been made.
        OtherThread.Run(() => ((IConsentFormListener)rig.Consent).onConsentFormError(new ConsentError("the form went away", ConsentError.INTERNAL)));
        rig.Advance(1f);

        Assert.True(rig.Log.Has("ConsentFormListener - onConsentFormError, reason - the form went away"));
        Assert.Equal(1, rig.AdsInitialised);
        Assert.Equal(1, rig.Log.Count("*** AD MANAGER Init ***"));
        // One initialize call in total, so the late error did not start the ads again.
        Assert.Single(local.Calls, c => c.StartsWith("initialize", StringComparison.Ordinal));
        Assert.Contains("initialize(139,True)", local.Calls);
    }

    /// <summary>
    /// Only a named, known status counts as an answer. The text "3" is refused although
    /// Enum.TryParse would accept digits, and broken or empty JSON leads to the form instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"PERSONALIZED\"}", false)]
    [InlineData("{\"status\":\"3\"}", true)]
    [InlineData("{\"status\":\"UNKNOWN\"}", true)]
    [InlineData("not json", true)]
    [InlineData("{}", true)]
    public void OnlyAStoredAnswerSkipsTheForm(string stored, bool asks)
    {
        using var run = new ConsentRun();
        // The file must be in place before Init, which leads to the stored answer being read.
        run.Host.World.Files.WriteText(LocalConsentProvider.FileName, stored);

        run.Consent.Init("key");
        run.Provider.WaitIdle(TimeSpan.FromSeconds(10));

        // Both lines are checked, so a run that logs neither or both fails too.
        Assert.Equal(asks, run.Log.Has("ShouldShowConsentDialog: TRUE"));
        Assert.Equal(!asks, run.Log.Has("ShouldShowConsentDialog: FALSE"));
    }

    /// <summary>A consent step alone on a headless host, with its reports recorded.</summary>
    private sealed class ConsentRun : IDisposable
    {
        public ConsentRun(string? dataFolder = null)
        {
            Host = new HeadlessHost(dataFolder: dataFolder);
            Log = new RecordingSink();
            var e = new Element("Services");
            Consent = e.AddComponent<ConsentInit>();
            e.SetParent(Host.Root);
            // Subscribed in the constructor, ahead of any Init a test makes, so no report is
            // missed. The thread id is taken inside the handler because that is where the
            // reporting thread can be seen.
            Consent.InitEvent += consent =>
            {
                Reports.Add(consent);
                ReportThreads.Add(Environment.CurrentManagedThreadId);
            };
        }

        public HeadlessHost Host { get; }
        public RecordingSink Log { get; }
        public ConsentInit Consent { get; }
        public List<ConsentRecord?> Reports { get; } = [];
        public List<int> ReportThreads { get; } = [];
        /// <summary>
        /// Valid only while the local provider is in place. After a test assigns a scripted
        /// provider this cast throws, so such tests wait on their own provider object.
        /// </summary>
        public LocalConsentProvider Provider => (LocalConsentProvider)Consent.Provider;

        /// <summary>
        /// Runs one exchange: finish the provider's work, let a frame deliver it, then finish any
        /// work that frame started. Results of that last part still need another frame.
        /// </summary>
        public void Settle()
        {
            Provider.WaitIdle(TimeSpan.FromSeconds(10));
            Host.Step();
            Provider.WaitIdle(TimeSpan.FromSeconds(10));
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }
}
