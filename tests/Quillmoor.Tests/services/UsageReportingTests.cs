/*
 * These tests boot the game on a headless rig with the offline option set, log common events and
 * read back what the usage reporting component has queued for its services. They pin down which
 * identifiers the consent answer lets through, that the settings switch stops and empties the
 * queue, and which ids outlive a run. Tests of a second run open two rigs in turn on one temporary
 * folder, so whatever carries over does so through files there.
 */
using Platform.Sdk.Consent;
using Platform.Sdk.Events;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Services;

public class UsageReportingTests
{
    // offline, the events wait in the queue, where the tests read them
    private static readonly Dictionary<string, string> Offline = new() { [OnlineServices.OfflineOption] = "true" };

    /// <summary>
    /// Both identifiers need the full PERSONALIZED answer: a partly personalised one, or none at
    /// all (null), holds them back. Other keys, such as level, pass whatever the answer is.
    /// </summary>
    [Theory]
    [InlineData("attribution_id", null, false)]
    [InlineData("attribution_id", ConsentStatus.UNKNOWN, false)]
    [InlineData("attribution_id", ConsentStatus.NON_PERSONALIZED, false)]
    [InlineData("attribution_id", ConsentStatus.PARTLY_PERSONALIZED, false)]
    [InlineData("attribution_id", ConsentStatus.PERSONALIZED, true)]
    [InlineData("advertising_id", ConsentStatus.PARTLY_PERSONALIZED, false)]
    [InlineData("advertising_id", ConsentStatus.PERSONALIZED, true)]
    [InlineData("Paltform", null, true)]
    [InlineData("level", ConsentStatus.NON_PERSONALIZED, true)]
    public void IdentifiersGoOnlyWithPersonalisedConsent(string key, ConsentStatus? consent, bool sent)
    {
        Assert.Equal(sent, UsageReporting.MaySend(key, consent));
    }

    /// <summary>
    /// The answer is written to the provider's file before the rig is built, because start-up reads
    /// it from there.
    /// </summary>
    [Theory]
    [InlineData("PERSONALIZED", true)]
    [InlineData("PARTLY_PERSONALIZED", false)]
    [InlineData("NON_PERSONALIZED", false)]
    public void EachServiceQueuesTheGamesEventsAndTheAttributionIdFollowsTheConsentAnswer(string consent, bool withId)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, LocalConsentProvider.FileName), $"{{\"status\":\"{consent}\"}}");
        using var rig = new GameRig(folder.Path, options: Offline);
        rig.StartToMain();
        var usage = rig.World.FindComponent<UsageReporting>()!;
        Assert.Equal(Enum.Parse<ConsentStatus>(consent), usage.Consent);

        CommonEvent.Log("hammer_applied");

        // One logged event becomes three queued copies, one per service. The comparison also fixes
        // their order, which is why sent[0] below can be taken as the attribution copy.
        var sent = Queued(usage).Where(e => e.Name == "hammer_applied").ToList();
        Assert.Equal(["attribution", "social", "analytics"], sent.Select(e => e.Params.GetProperty(UsageReporting.ServiceKey).GetString()));
        var attribution = sent[0].Params;
        Assert.Equal("Android", attribution.GetProperty("Paltform").GetString());
        Assert.Equal(withId, attribution.TryGetProperty("attribution_id", out _));
        Assert.All(sent, e => Assert.Equal(usage.Session, e.Session));
        Assert.False(File.Exists(Path.Combine(folder.Path, "analytics-events.jsonl")), "the debugging files are off unless asked for");
    }

    /// <summary>
    /// Runs through off, restart and on again in one folder. Events logged while the switch is off
    /// must leave the queue empty in both runs.
    /// </summary>
    [Fact]
    public void TheSettingsSwitchStopsSendingForgetsWhatWaitsAndHoldsAcrossAStart()
    {
        using var folder = new TempFolder();
        using (var rig = new GameRig(folder.Path, options: Offline))
        {
            rig.StartToMain();
            var usage = rig.World.FindComponent<UsageReporting>()!;
            CommonEvent.Log("show_leaderboard");
            Assert.NotEmpty(Queued(usage));
            rig.Game.ShowPopup(PopupIds.Settings, []);
            rig.Host.Advance(0.5f);
            Assert.True(rig.Host.Find("UsageOn") is not null);

            rig.Host.Click(SettingsPopupLayout.UsageToggleName);

            Assert.False(usage.SendsUsageData);
            Assert.True(rig.Host.Find("UsageOff") is not null);
            CommonEvent.Log("game_over");
            Assert.Empty(Queued(usage));
            // The first run's queue is disposed before a second rig opens the same folder.
            usage.Queue.Dispose();
        }

        using var again = new GameRig(folder.Path, options: Offline);
        again.StartToMain();
        var next = again.World.FindComponent<UsageReporting>()!;
        Assert.False(next.SendsUsageData);
        CommonEvent.Log("start_new_game");
        Assert.Empty(Queued(next));
        again.Game.ShowPopup(PopupIds.Settings, []);
        again.Host.Advance(0.5f);
        Assert.True(again.Host.Find("UsageOff") is not null);

        again.Host.Click(SettingsPopupLayout.UsageToggleName);
        CommonEvent.Log("start_new_game");

        // The filter on one service reduces the three copies to one. Exactly one match also shows
        // that the start_new_game logged while the switch was off was dropped, not held back:
        // otherwise two would be found.
        Assert.Single(Queued(next), e => e.Name == "start_new_game" && e.Params.GetProperty("service").GetString() == "analytics");
    }

    [Fact]
    public void TheInstallationIdIsKeptAndEachRunIsASessionOfItsOwn()
    {
        using var folder = new TempFolder();
        string first;
        string firstSession;
        using (var rig = new GameRig(folder.Path, options: Offline))
        {
            // StartToMain isn't called in this test, so the search has to include inactive
            // elements; the ids must be there already.
            var usage = rig.World.FindComponent<UsageReporting>(includeInactive: true)!;
            (first, firstSession) = (usage.Installation, usage.Session);
            usage.Queue.Dispose();
        }

        using var again = new GameRig(folder.Path, options: Offline);
        var next = again.World.FindComponent<UsageReporting>(includeInactive: true)!;

        Assert.Equal(first, next.Installation);
        Assert.NotEqual(firstSession, next.Session);
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    /// <summary>
    /// Flushes first, so that events just logged are in the queue, then peeks with both limits at
    /// their maximum so that none is cut off.
    /// </summary>
    private static List<QueuedEvent> Queued(UsageReporting usage)
    {
        usage.Queue.Flush();
        return [.. usage.Queue.Peek(int.MaxValue, int.MaxValue)];
    }
}
