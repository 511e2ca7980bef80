/*
 * Reads 50 high-score entries, beginning at the Start given in the query string, into Board for
 * the page to show.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class LeaderboardModel(GameBackend backend) : PageModel
{
    public const int PageSize = 50;

    [BindProperty(SupportsGet = true)]
    public int Start { get; set; }

    public LeaderboardPage Board { get; private set; } = new([], 0);

    public async Task OnGetAsync()
    {
        // A negative Start becomes 0, and the upper bound keeps Start + PageSize within an int.
        Start = Math.Clamp(Start, 0, int.MaxValue - PageSize);
        Board = await backend.Leaderboards.GetLeaderboardAsync(
            new LeaderboardRequest(StatisticNames.HighScoreLog2, Start, PageSize, new ProfileConstraints(false, true, false)),
            HttpContext.RequestAborted);
    }
}
