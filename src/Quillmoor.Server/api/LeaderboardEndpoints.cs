/*
 * Maps two GET routes under /leaderboards/{statisticName}: a page from a start position and a page
 * around the logged-in player. Each handler packs its query parameters into a request record,
 * calls backend.Leaderboards and wraps the page in a 200. Both routes carry SessionRequired
 * through their group, though only the second handler reads the player. Neither checks the
 * statistic's name or the ranges; the values go on as sent.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>Leaderboard pages from a start position and around the logged-in player.</summary>
internal static class LeaderboardEndpoints
{
    /// <summary>
    /// The default of both routes. Their descriptions write the 10 out, so a change here has to be
    /// made there too.
    /// </summary>
    private const int DefaultResults = 10;

    public static void MapLeaderboards(this IEndpointRouteBuilder v1)
    {
        var boards = v1.MapGroup("/leaderboards/{statisticName}").WithTags("Leaderboards").WithMetadata(SessionRequired.Instance);
        boards.MapGet(string.Empty, GetLeaderboard).WithName("GetLeaderboard")
            .WithSummary("Rows of a statistic in rank order from a 0-based start position.")
            .WithDescription("Up to maxResultsCount rows (at least 1, default 10; more than 100 is taken as 100) from startPosition (0 or more, "
                + "default 0). Positions count from 0 without gaps; each row has the value, the display name, the player id and the parts of "
                + "the profile asked for. rankedPlayers is how many players have a value. An unknown statistic answers 400.")
            .Errors(400, 401);
        boards.MapGet("/around-me", GetAroundPlayer).WithName("GetLeaderboardAroundPlayer")
            .WithSummary("Rows around the logged-in player's own.")
            .WithDescription("Up to maxResultsCount rows (at least 1, default 10; at most 100) with the player's own row as near the middle as the "
                + "board allows; a player at the top gets the rows that exist. A player without a value gets its own row with value 0, after "
                + "every ranked player.")
            .Errors(400, 401);
    }

    /// <summary>
    /// A bare request asks for 10 rows from position 0; startPosition=20 with maxResultsCount=5
    /// asks for positions 20 to 24. A value that is not a number fails in binding, before this
    /// method runs.
    /// </summary>
    private static async Task<Ok<LeaderboardPage>> GetLeaderboard(
        string statisticName,
        GameBackend backend,
        CancellationToken cancellationToken,
        int startPosition = 0,
        int maxResultsCount = DefaultResults,
        bool showDisplayName = true,
        bool showAvatarUrl = false,
        bool showLinkedAccounts = false)
    {
        // ProfileConstraints takes linked accounts first, then display name and avatar, unlike the
        // parameters above. Keep the order, as the compiler cannot tell one bool from another.
        var request = new LeaderboardRequest(statisticName, startPosition, maxResultsCount, new ProfileConstraints(showLinkedAccounts, showDisplayName, showAvatarUrl));
        return TypedResults.Ok(await backend.Leaderboards.GetLeaderboardAsync(request, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<Ok<LeaderboardPage>> GetAroundPlayer(
        string statisticName,
        HttpContext context,
        GameBackend backend,
        int maxResultsCount = DefaultResults,
        bool showDisplayName = true,
        bool showAvatarUrl = false,
        bool showLinkedAccounts = false)
    {
        // The request holds no player. The player goes to the backend as a separate argument taken
        // from the session, so a caller cannot ask for a page around somebody else.
        var request = new AroundPlayerRequest(statisticName, maxResultsCount, new ProfileConstraints(showLinkedAccounts, showDisplayName, showAvatarUrl));
        return TypedResults.Ok(await backend.Leaderboards.GetLeaderboardAroundPlayerAsync(Sessions.Player(context), request, context.RequestAborted).ConfigureAwait(false));
    }
}
