/*
 * Maps three GET routes under /daily/{day}: the day itself, a page of its board from a position,
 * and a page around the player. Each handler takes the player from the session, passes the day's
 * text and the paging on to backend.Daily, and wraps the result in a 200. Nothing is parsed or
 * range-checked here, so the rules for days and counts are the backend's to keep.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>The day's game: a day's seed, par and the player's attempt, and the day's board from a start position and around the player.</summary>
internal static class DailyEndpoints
{
    private const int DefaultResults = 10;

    /// <summary>
    /// Shared by the three descriptions so that they word the rule alike. It is text only: changing
    /// it changes no behaviour.
    /// </summary>
    private const string DayRule = "day is a UTC date written yyyy-MM-dd, or today; a day that has not begun, or other text, answers 400.";

    public static void MapDaily(this IEndpointRouteBuilder v1)
    {
        // Metadata set on the group reaches each endpoint mapped from it. A new daily route should
        // be mapped on this group, since one mapped straight on v1 would not carry
        // SessionRequired.
        var daily = v1.MapGroup("/daily/{day}").WithTags("Daily").WithMetadata(SessionRequired.Instance);
        daily.MapGet(string.Empty, GetDay).WithName("GetDailyDay")
            .WithSummary("A day of the daily game: its times, seed, allowance, par, ranked players and the player's own attempt.")
            .WithDescription("The day runs from 00:00 to 00:00 UTC. The seed is the same for every player of the day, made by the server from a "
                + "secret and the date, so it is known from the day's start and never before; par is the look-ahead bot's score on it (left out for days more than 31 "
                + "days back). The "
                + "player's attempt gives its game, value and 0-based position when it has them, and whether it is over. " + DayRule)
            .Errors(400, 401);
        daily.MapGet("/leaderboard", GetBoard).WithName("GetDailyLeaderboard")
            .WithSummary("Rows of a day's board in rank order from a 0-based start position.")
            .WithDescription("One row per player's ranked attempt of the day, by its verified value, the first to reach a value first. The board "
                + "starts empty at 00:00 UTC and past days are kept. Up to maxResultsCount rows (at least 1, default 10; more than 100 is taken as "
                + "100) from startPosition (0 or more). A row links to its game (gameId) for the player's own, and for every row once the day "
                + "is over or the player's own attempt is. " + DayRule)
            .Errors(400, 401);
        daily.MapGet("/leaderboard/around-me", GetAroundPlayer).WithName("GetDailyLeaderboardAroundPlayer")
            .WithSummary("Rows of a day's board around the logged-in player's own.")
            .WithDescription("Up to maxResultsCount rows (at least 1, default 10; at most 100) with the player's own row as near the middle as "
                + "the board allows. A player without a value of the day gets its own row with value 0, after every ranked player. " + DayRule)
            .Errors(400, 401);
    }

    private static async Task<Ok<DailyDay>> GetDay(string day, HttpContext context, GameBackend backend) =>
        TypedResults.Ok(await backend.Daily.GetDayAsync(Sessions.Player(context), day, context.RequestAborted).ConfigureAwait(false));

    /// <summary>
    /// Parameters left out of the query take the defaults here, so a bare request asks for 10 rows
    /// from position 0 with display names only. ProfileConstraints takes linked accounts first,
    /// then display name, then avatar, which is not the order of these parameters. All three are
    /// bool, so a swap would compile and show the wrong parts of the profile.
    /// </summary>
    private static async Task<Ok<LeaderboardPage>> GetBoard(
        string day,
        HttpContext context,
        GameBackend backend,
        int startPosition = 0,
        int maxResultsCount = DefaultResults,
        bool showDisplayName = true,
        bool showAvatarUrl = false,
        bool showLinkedAccounts = false) =>
        TypedResults.Ok(await backend.Daily.GetBoardAsync(Sessions.Player(context), day, startPosition, maxResultsCount, new ProfileConstraints(showLinkedAccounts, showDisplayName, showAvatarUrl), context.RequestAborted).ConfigureAwait(false));

    /// <summary>
    /// There is no start position here: the backend gets the session's player to place the page,
    /// and maxResultsCount sets only its length. The ProfileConstraints arguments are reordered as
    /// in GetBoard.
    /// </summary>
    private static async Task<Ok<LeaderboardPage>> GetAroundPlayer(
        string day,
        HttpContext context,
        GameBackend backend,
        int maxResultsCount = DefaultResults,
        bool showDisplayName = true,
        bool showAvatarUrl = false,
        bool showLinkedAccounts = false) =>
        TypedResults.Ok(await backend.Daily.GetAroundPlayerAsync(Sessions.Player(context), day, maxResultsCount, new ProfileConstraints(showLinkedAccounts, showDisplayName, showAvatarUrl), context.RequestAborted).ConfigureAwait(false));
}
