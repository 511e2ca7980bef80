/*
 * Covers what the game's makers work with: event batches and the counts derived from them,
 * versioned configuration with weighted test groups, and messages to players. Events go in through
 * Events.IngestAsync and are read back both raw and as statistics, which outlive the raw rows.
 * Configuration must be created and then published before ForPlayerAsync hands it out, and the
 * group it gives a player is also written on that player's events. Time comes from the suite's
 * Clock, which tests advance by whole days, so day counts, retention and message periods can be
 * foretold exactly.
 */
using System.Text.Json;

namespace Quillmoor.Backend.Tests;

/// <summary>Events stored once and counted as they come, configuration versions and test groups, and messages to players, on each store.</summary>
public abstract class MakersTests : BackendSuite
{
    protected MakersTests(IStoreFactory store)
        : base(store)
    {
    }

    /// <summary>
    /// Worked out anew from the test clock at each use, in UTC. A test that advances the clock has
    /// to keep the earlier day in a variable, as several do with first.
    /// </summary>
    private DateOnly Today => DateOnly.FromDateTime(Clock.GetUtcNow().UtcDateTime);

    [SkippableFact]
    public async Task ABatchSentAgainIsStoredAndCountedOnceWithItsPlayerSessionAndGroup()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        // Sequence number 2 appears twice, so the batch holds four items but only three events.
        var batch = Batch("inst-1", "run-1", (1, "game_over"), (2, "game_over"), (3, "hammer_applied"), (2, "game_over"));

        var first = await backend.Events.IngestAsync(player, batch);
        var again = await backend.Events.IngestAsync(player, batch);

        // The answer gives the events stored and then the duplicates: 3 and 1 the first time, 0
        // and 4 when the whole batch is sent again.
        Assert.Equal(new EventBatchAnswer(3, 1), first);
        Assert.Equal(new EventBatchAnswer(0, 4), again);
        Assert.Equal(3L, await backend.Events.CountStoredAsync());
        // The table is read directly to see the session and the group on the rows. No
        // configuration is published, so the group is stored as an empty string, not as null.
        Assert.Equal(2L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM events WHERE name = 'game_over' AND session = 'run-1' AND test_group = ''")));
        var counts = await backend.Stats.EventsPerDayAsync(Today, Today);
        Assert.Equal([new EventsOnDay(Today, "game_over", 2), new EventsOnDay(Today, "hammer_applied", 1)], counts);

        // another installation's seq 1 is another event
        Assert.Equal(new EventBatchAnswer(1, 0), await backend.Events.IngestAsync(player, Batch("inst-2", null, (1, "game_over"))));
    }

    [SkippableFact]
    public async Task AnEventReportedToEachServiceIsStoredThriceAndCountedOnce()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        // Builds an event whose parameters name the service it was reported to, or one without
        // parameters when the service is null.
        EventItem Reported(long seq, string? service) => new(seq, "game_over", service is null ? null : JsonSerializer.SerializeToElement(new Dictionary<string, string> { ["service"] = service }), Clock.GetUtcNow());

        await backend.Events.IngestAsync(player, new EventBatchBody("inst-1", "run-1", [Reported(1, "attribution"), Reported(2, "social"), Reported(3, "analytics"), Reported(4, null), Reported(5, "social")]));

        Assert.Equal(5L, await backend.Events.CountStoredAsync());
        // Five rows but a count of two: the reports 1 to 3 to the three services make one, and
        // event 4 without a service makes the other. The extra report to social, number 5, adds
        // nothing.
        Assert.Equal([new EventsOnDay(Today, "game_over", 2)], await backend.Stats.EventsPerDayAsync(Today, Today));
    }

    /// <summary>
    /// Each row breaks one rule: a space in the installation, capitals in a name, a name of 41
    /// characters, a missing or negative seq, parameters that are no object, a nested parameter
    /// value, and no installation at all. The expected path counts events from zero.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"installation":"a b","events":[]}""", "installation")]
    [InlineData("""{"installation":"a","events":[{"seq":1,"name":"Game_Over"}]}""", "events[0].name")]
    [InlineData("""{"installation":"a","events":[{"seq":1,"name":"a2345678901234567890123456789012345678901"}]}""", "events[0].name")]
    [InlineData("""{"installation":"a","events":[{"name":"x"}]}""", "events[0].seq")]
    [InlineData("""{"installation":"a","events":[{"seq":-1,"name":"x"}]}""", "events[0].seq")]
    [InlineData("""{"installation":"a","events":[{"seq":1,"name":"x","params":[1]}]}""", "events[0].params")]
    [InlineData("""{"installation":"a","events":[{"seq":1,"name":"x"},{"seq":2,"name":"x","params":{"level":{"a":1}}}]}""", "events[1].params.level")]
    [InlineData("""{"events":[]}""", "installation")]
    public async Task ABadBatchIsRefusedNamingTheFieldAndNothingOfItIsStored(string json, string field)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        // The Web options match property names in camel case, as a request body would be read. A
        // missing seq or installation gets through this step, so it is IngestAsync that has to
        // refuse it.
        var batch = JsonSerializer.Deserialize<EventBatchBody>(json, JsonSerializerOptions.Web);

        var refusal = await Assert.ThrowsAsync<BackendException>(() => backend.Events.IngestAsync(player, batch));

        Assert.Equal(BackendErrorCode.InvalidParams, refusal.Code);
        Assert.Equal(field, refusal.Field);
        // In the row that faults events[1], the first event is good by itself, and it must not be
        // stored either.
        Assert.Equal(0L, await backend.Events.CountStoredAsync());
    }

    [SkippableFact]
    public async Task PlayersNewAndActiveRetentionAndTheFunnelAreCountedAsEventsArrive()
    {
        var backend = await OpenAsync();
        var a = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var b = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        var first = Today;
        // Level 9 comes before level 8 on purpose: the lower level arriving later must not pull
        // the player back in the funnel.
        await backend.Events.IngestAsync(a, Batch("ia", "s", (1, "reach_9_level"), (2, "reach_8_level"), (3, "show_interstitial_on_game_over")));
        await backend.Events.IngestAsync(b, Batch("ib", "s", (1, "reach_10_level"), (2, "on_finish_ad_to_continue_game")));
        await backend.Events.IngestAsync(a, Batch("ia", "s", (4, "reach_12_level")));

        Clock.Advance(TimeSpan.FromDays(1));
        await backend.Events.IngestAsync(a, Batch("ia", "s", (5, "game_over"), (6, "game_over")));
        // This is the seventh day after first: both early players return and a third one appears,
        // which feeds the seven-day figure.
        Clock.Advance(TimeSpan.FromDays(6));
        await backend.Events.IngestAsync(a, Batch("ia", "s", (7, "game_over")));
        await backend.Events.IngestAsync(b, Batch("ib", "s", (3, "game_over")));
        var c = (await RegisterAsync(backend, "Guest1000000003")).PlayerId;
        await backend.Events.IngestAsync(c, Batch("ic", "s", (1, "start_new_game")));

        var days = await backend.Stats.PlayersPerDayAsync(first, Today);
        // Each row holds the day, the active players and the new ones. The days in between had no
        // events and are missing from the list, not shown with zeros.
        Assert.Equal([new PlayersOnDay(first, 2, 2), new PlayersOnDay(first.AddDays(1), 1, 0), new PlayersOnDay(Today, 3, 1)], days);
        var retention = await backend.Stats.RetentionAsync(first, Today);
        // Of the 2 players new on the first day, 1 came back the day after (a) and 2 came back
        // seven days after (a and b). The player new today has had no time to return.
        Assert.Equal([new RetentionRow(first, 2, 1, 2, 0), new RetentionRow(Today, 1, 0, 0, 0)], retention);
        var funnel = await backend.Stats.LevelFunnelAsync();
        Assert.Equal(12, funnel.Count);
        // Index 8 is level 9, as the steps start at level 1. Reaching a level counts for the lower
        // ones too: b only reported level 10 and still counts at 9, and a, who went from 9 to 12,
        // counts at 11.
        Assert.Equal(new FunnelStep(9, 2), funnel[8]);
        Assert.Equal(new FunnelStep(11, 1), funnel[10]);
        Assert.Equal(new FunnelStep(12, 1), funnel[11]);
        var ads = await backend.Stats.AdsPerPlacementAsync(first, Today);
        Assert.Equal(new AdPlacement("GAME_OVER", 1, 0), ads.Single(p => p.Placement == "GAME_OVER"));
        Assert.Equal(new AdPlacement("continue_game", 0, 1), ads.Single(p => p.Placement == "continue_game"));
        // A placement with no events is still listed, with a zero, so Single finds it.
        Assert.Equal(0, ads.Single(p => p.Placement == "ON_RESUME").Shown);
    }

    [SkippableFact]
    public async Task APlayersEventsAreReadNewestFirstAndForgottenOnRequestWhileTheCountsStay()
    {
        var backend = await OpenAsync();
        var a = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var b = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        await backend.Events.IngestAsync(a, Batch("ia", "s", (1, "start_new_game"), (2, "game_over")));
        await backend.Events.IngestAsync(b, Batch("ib", "s", (1, "game_over")));

        var own = await backend.Events.OfPlayerAsync(a);
        Assert.Equal([("game_over", 2L), ("start_new_game", 1L)], own.Select(e => (e.Name, e.Seq)));
        Assert.All(own, e => Assert.Equal(("ia", "s"), (e.Installation, e.Session)));

        await backend.Events.ForgetPlayerAsync(a);

        Assert.Empty(await backend.Events.OfPlayerAsync(a));
        Assert.Single(await backend.Events.OfPlayerAsync(b));
        // The query names the player by the number 1, so a has to be the first player registered
        // in the store.
        Assert.Equal(0L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM players_seen WHERE player_id = 1")));
        // The daily count still includes a's game, though its raw event is gone: one from a and
        // one from b.
        Assert.Equal(2, (await backend.Stats.EventsPerDayAsync(Today, Today)).Single(e => e.Name == "game_over").Events);
        // The running total counts what was stored since opening, 2 + 1 events, and forgetting a
        // player does not lower it.
        Assert.Equal(3, backend.Events.StoredSinceOpen);
    }

    [SkippableFact]
    public async Task RawEventsPastTheRetentionAreDroppedAndTheirCountsKept()
    {
        var backend = await OpenAsync(o => o with { EventRetentionDays = 2 });
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var first = Today;
        await backend.Events.IngestAsync(player, Batch("i", "s", (1, "game_over")));
        Clock.Advance(TimeSpan.FromDays(1));
        await backend.Events.IngestAsync(player, Batch("i", "s", (2, "game_over")));
        Clock.Advance(TimeSpan.FromDays(1));
        await backend.Events.IngestAsync(player, Batch("i", "s", (3, "game_over")));

        // The clock now stands two days after the first event. A retention of two days covers
        // today and yesterday, so the event of the first day goes and two remain.
        await backend.Events.ApplyRetentionAsync();

        Assert.Equal(2L, await backend.Events.CountStoredAsync());
        Assert.Equal(3, (await backend.Stats.EventsPerDayAsync(first, Today)).Sum(e => e.Events));
        if (Store is PostgresStoreFactory)
        {
            // on PostgreSQL the day went as a whole partition, not row by row
            Assert.Equal(2L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM pg_inherits i JOIN pg_class p ON p.oid = i.inhparent WHERE p.relname = 'events'")));
        }
    }

    /// <summary>
    /// The rows cover values out of range, a value of the wrong type, an unknown key, a group of no
    /// weight, a repeated group name and groups without an experiment. Of two groups with the same
    /// name the second is blamed, and a bad value inside a group is reported with the group's path.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"values":{"hammer_cost_factor":-1}}""", "values.hammer_cost_factor")]
    [InlineData("""{"values":{"interstitial_period":0}}""", "values.interstitial_period")]
    [InlineData("""{"values":{"interstitialIntervalSeconds":0}}""", "values.interstitialIntervalSeconds")]
    [InlineData("""{"values":{"swap_cost_factor":"5"}}""", "values.swap_cost_factor")]
    [InlineData("""{"values":{"next_block_display":1}}""", "values.next_block_display")]
    [InlineData("""{"values":{"hammer_price":3}}""", "values.hammer_price")]
    [InlineData("""{"values":{},"experiment":"prices","groups":[{"name":"a","weight":0}]}""", "groups[0].weight")]
    [InlineData("""{"values":{},"experiment":"prices","groups":[{"name":"a","weight":1},{"name":"a","weight":1}]}""", "groups[1].name")]
    [InlineData("""{"values":{},"experiment":"prices","groups":[{"name":"a","weight":1,"values":{"return_ability_activation_level":121}}]}""", "groups[0].values.return_ability_activation_level")]
    [InlineData("""{"values":{},"groups":[{"name":"a","weight":1}]}""", "experiment")]
    public async Task AnInvalidConfigurationIsRefusedNamingTheFieldAndNoVersionIsMade(string json, string field)
    {
        var backend = await OpenAsync();

        // Parsing happens inside the lambda, so it does not matter whether Parse or
        // CreateVersionAsync raises the refusal.
        var refusal = await Assert.ThrowsAsync<BackendException>(async () => await backend.Config.CreateVersionAsync(ConfigDocument.Parse(json), "maker"));

        Assert.Equal(field, refusal.Field);
        Assert.Contains(field, refusal.Message, StringComparison.Ordinal);
        // Asking for version null means the newest one; nothing comes back, so the refused
        // document left no version.
        Assert.Null((await backend.Config.GetVersionAsync(null)).Version);
    }

    [SkippableFact]
    public async Task PublishingAndRollingBackChangeWhatPlayersGetAndEveryChangeIsRecorded()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        // Taken before anything is published, so that the empty answer, version 0 without values,
        // and its ETag can be compared with the later ones.
        var empty = await backend.Config.ForPlayerAsync(player);
        var v1 = await backend.Config.CreateVersionAsync(ConfigDocument.Empty.WithValue("hammer_cost_factor", Number(10)), "alice");
        var v2 = await backend.Config.CreateVersionAsync(ConfigDocument.Parse(v1.Document).WithValue("hammer_cost_factor", Number(20)), "bob");

        Assert.Equal(0, empty.Answer.Version);
        Assert.Empty(empty.Answer.Values!);
        await backend.Config.PublishAsync(v1.Version, "alice");
        // Null stands for the newest version, here bob's second one, as the player's answer below
        // shows.
        await backend.Config.PublishAsync(null, "bob");
        var published = await backend.Config.ForPlayerAsync(player);
        Assert.Equal(2, published.Answer.Version);
        Assert.Equal(20, published.Answer.Values!["hammer_cost_factor"].GetInt32());
        Assert.NotEqual(empty.ETag, published.ETag);

        // Rolling back returns the version now in force, which is the one published before the
        // current one.
        Assert.Equal(1, await backend.Config.RollbackAsync("carol"));
        var rolledBack = await backend.Config.ForPlayerAsync(player);
        Assert.Equal(10, rolledBack.Answer.Values!["hammer_cost_factor"].GetInt32());
        // Version 1 was the first to be published, so there is nothing further to go back to.
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Config.RollbackAsync("carol")));

        var history = await backend.Config.HistoryAsync();
        // The newest change comes first, and the third item is the version that was in force
        // before. The refused second rollback leaves no entry.
        Assert.Equal(
            [("rolled back", 1L, (long?)2L, "carol"), ("published", 2L, 1L, "bob"), ("published", 1L, null, "alice"), ("created", 2L, null, "bob"), ("created", 1L, null, "alice")],
            history.Select(c => (c.Action, c.Version, c.Previous, c.Actor)));
        // The newest version is still the second, although players get the first: rolling back
        // changes what is published and deletes nothing.
        Assert.Equal(v2.Version, (await backend.Config.GetVersionAsync(null)).Version!.Version);
    }

    [SkippableFact]
    public async Task APlayersTestGroupIsTheSameOnEveryInstanceAndOpeningAndSplitsPlayersByWeight()
    {
        var backend = await OpenAsync();
        // The base value 5 applies to each group that sets none of its own. Only dear overrides it
        // with 9, so a player's value tells its group.
        var document = ConfigDocument.Empty
            .WithValue("swap_cost_factor", Number(5))
            .WithExperiment("prices", [("cheap", 1), ("dear", 3)])
            .WithGroupValue("dear", "swap_cost_factor", Number(9));
        await backend.Config.PublishAsync((await backend.Config.CreateVersionAsync(document, "maker")).Version, "maker");
        var players = new List<string>();
        for (var k = 0; k < 40; k++)
        {
            players.Add((await RegisterAsync(backend, $"Guest10000000{k:D2}")).PlayerId);
        }

        var groups = new List<string?>();
        foreach (var player in players)
        {
            var config = await backend.Config.ForPlayerAsync(player);
            // The group's name is also handed out among the values, under the cohort key, and has
            // to agree with the answer's own Group.
            Assert.Equal(config.Answer.Group, config.Answer.Values![ConfigKeys.CohortName].GetString());
            Assert.Equal(config.Answer.Group == "dear" ? 9 : 5, config.Answer.Values!["swap_cost_factor"].GetInt32());
            groups.Add(config.Answer.Group);
        }

        // another instance on the same store, and this one opened again, put everyone in the same group
        var second = await OpenAsync();
        // The first instance is closed and opened again while the second stays open, so the groups
        // cannot depend on the memory of one instance.
        await CloseAsync(backend);
        var reopened = await OpenAsync();
        foreach (var instance in new[] { second, reopened })
        {
            var again = new List<string?>();
            foreach (var player in players)
            {
                again.Add((await instance.Config.ForPlayerAsync(player)).Answer.Group);
            }

            Assert.Equal(groups, again);
        }

        // Weights 1 and 3 put about 30 of 40 players in dear. The split follows each player and is
        // not dealt out evenly, so a range is allowed.
        Assert.InRange(groups.Count(g => g == "dear"), 22, 38);
        Assert.Contains("cheap", groups);

        // the group goes with every event
        await second.Events.IngestAsync(players[0], Batch("i", "s", (1, "game_over")));
        // This is the only event in the store, so the query needs no filter to find its group.
        Assert.Equal(groups[0], await Store.ScalarAsync("SELECT test_group FROM events"));
        Assert.Equal(1, Assert.Single(await second.Stats.EventsPerDayAsync(Today, Today, groups[0])).Events);
    }

    [SkippableFact]
    public async Task MessagesReachTheirTargetsWhileDueAndAreCountedOncePerPlayer()
    {
        var backend = await OpenAsync();
        // With a single group, each player who gets this configuration is in g. A message to g
        // therefore reaches both players and one to h reaches neither.
        var document = ConfigDocument.Empty.WithExperiment("news", [("g", 1)]);
        await backend.Config.PublishAsync((await backend.Config.CreateVersionAsync(document, "maker")).Version, "maker");
        var a = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var b = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        // Read once, so that the periods below share their edges and a single step of one day
        // moves past all the first ones together.
        var now = Clock.GetUtcNow();
        var all = await backend.Messages.SendAsync(new MessageDraft("Hello", "To all", "https://example.com/news", MessageTarget.All, null, now, now.AddDays(1)), "maker");
        await backend.Messages.SendAsync(new MessageDraft("Only a", "For a", null, MessageTarget.Player, a, now, now.AddDays(1)), "maker");
        await backend.Messages.SendAsync(new MessageDraft("Group", "For g", null, MessageTarget.Group, "g", now, now.AddDays(1)), "maker");
        await backend.Messages.SendAsync(new MessageDraft("Other group", "For h", null, MessageTarget.Group, "h", now, now.AddDays(1)), "maker");
        await backend.Messages.SendAsync(new MessageDraft("Later", "Tomorrow", null, MessageTarget.All, null, now.AddDays(1), now.AddDays(2)), "maker");

        // Messages come in the order they were sent. The one for h is left out by its target, and
        // Later because its period has not begun.
        Assert.Equal(["Hello", "Only a", "Group"], (await backend.Messages.DueAsync(a)).Select(m => m.Title));
        Assert.Equal(["Hello", "Group"], (await backend.Messages.DueAsync(b)).Select(m => m.Title));

        var id = (await backend.Messages.DueAsync(a))[0].Id;
        await backend.Messages.MarkShownAsync(a, id);
        // The second call for the same player is accepted without an error but must not be
        // counted, so with b's single call the total is 2.
        await backend.Messages.MarkShownAsync(a, id);
        await backend.Messages.MarkShownAsync(b, id);
        Assert.Equal(["Only a", "Group"], (await backend.Messages.DueAsync(a)).Select(m => m.Title));
        Assert.Equal(2, (await backend.Messages.ListAsync(TimeSpan.Zero)).Single(m => m.Id == all.Id).Shown);
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Messages.MarkShownAsync(a, "999")));

        Clock.Advance(TimeSpan.FromDays(1));
        // Exactly one day on, a message that ends at this moment is no longer due and one that
        // starts at it is. b was never marked as shown Group, so its absence comes from the period
        // alone.
        Assert.Equal(["Later"], (await backend.Messages.DueAsync(b)).Select(m => m.Title));
    }

    /// <summary>
    /// Title and text must not be empty, and a link has to be a web address: a script link is
    /// refused just like text that is no link. A null link is fine, so the first two rows fail only
    /// for the part they name.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "text", null, "title")]
    [InlineData("t", "", null, "text")]
    [InlineData("t", "x", "javascript:alert(1)", "link")]
    [InlineData("t", "x", "not a link", "link")]
    public async Task ABadMessageIsRefusedNamingThePart(string title, string text, string? link, string field)
    {
        var backend = await OpenAsync();
        var now = Clock.GetUtcNow();

        var refusal = await Assert.ThrowsAsync<BackendException>(() => backend.Messages.SendAsync(new MessageDraft(title, text, link, MessageTarget.All, null, now, now.AddDays(1)), "maker"));

        Assert.Equal(field, refusal.Field);
        Assert.Empty(await backend.Messages.ListAsync(TimeSpan.FromDays(10)));
    }

    private static JsonElement Number(int value) => JsonSerializer.SerializeToElement(value);

    /// <summary>
    /// Stamps the events with the test clock at the moment the batch is built, so a batch belongs
    /// to the day on which the helper was called. The events carry no parameters.
    /// </summary>
    private EventBatchBody Batch(string installation, string? session, params (long Seq, string Name)[] events) =>
        new(installation, session, [.. events.Select(e => new EventItem(e.Seq, e.Name, null, Clock.GetUtcNow()))]);
}
