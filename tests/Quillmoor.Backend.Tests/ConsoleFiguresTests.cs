/*
 * Registers five players on chosen past days by moving the clock, gives each an event and a dealt
 * game, then checks the active player counts and the games per day.
 */
namespace Quillmoor.Backend.Tests;

/// <summary>The overview's players seen lately and games per day, by UTC day on each store.</summary>
public abstract class ConsoleFiguresTests : BackendSuite
{
    protected ConsoleFiguresTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task PlayersSeenCountByTheirLastDayAndGamesByTheDayTheyWereDealt()
    {
        var backend = await OpenAsync();
        var today = backend.Figures.Today;

        // each player last heard from so many days ago: 40, 29 (still this month), 7 (not this week), 6, 0
        var daysAgo = new[] { 40, 29, 7, 6, 0 };
        Clock.Advance(TimeSpan.FromDays(-40));
        var ago = 40;
        var players = new List<string>();
        foreach (var (n, days) in daysAgo.Select((d, n) => (n, d)))
        {
            // Moves on by the difference, 0, 11, 22, 1 and 6 days, which brings the clock back to
            // today.
            Clock.Advance(TimeSpan.FromDays(ago - days));
            ago = days;
            var player = (await RegisterAsync(backend, $"Guest100000000{n}")).PlayerId;
            players.Add(player);
            await backend.Events.IngestAsync(player, new EventBatchBody($"inst-{n}", null, [new EventItem(1, "start_new_game", null, Clock.GetUtcNow())]));
            await backend.Games.DealAsync(player);
        }

        // A second game for today's player, hence 2 dealt and 1 verified today.
        await backend.Games.SeedVerifiedAsync(players[^1], 300);

        // Day, week and month: 0; then 6 and 0; then 29, 7, 6 and 0.
        Assert.Equal((1L, 2L, 4L), await backend.Figures.ActivePlayersAsync());
        Assert.Equal(
            [(today.AddDays(-29), 1L, 0L), (today.AddDays(-7), 1L, 0L), (today.AddDays(-6), 1L, 0L), (today, 2L, 1L)],
            (await backend.Figures.GamesPerDayAsync(30)).Select(g => (g.Day, g.Dealt, g.Verified)));
        // The longer span takes in day 40; days without games have no entry.
        Assert.Equal(5, (await backend.Figures.GamesPerDayAsync(90)).Count);
    }
}
