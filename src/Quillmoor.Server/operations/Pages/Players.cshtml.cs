/*
 * Searches players for the console: a GET takes its text from q in the query string and fills
 * Matches with at most Moderation.MaxRows results.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class PlayersModel(GameBackend backend) : PageModel
{
    [BindProperty(SupportsGet = true, Name = "q")]
    public string? Query { get; set; }

    public IReadOnlyList<PlayerMatch> Matches { get; private set; } = [];

    public async Task OnGetAsync()
    {
        // Null fails this pattern too, so a visit without q, like a text of 101 characters, leaves
        // the list empty without calling the backend.
        if (Query is { Length: > 0 and <= 100 })
        {
            Matches = await backend.Moderation.SearchPlayersAsync(Query, Moderation.MaxRows, HttpContext.RequestAborted);
        }
    }
}
