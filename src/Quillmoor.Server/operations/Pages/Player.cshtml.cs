/*
 * Shows what is known of one player and offers a replay download, an export, removal from the
 * leaderboard, a ban and its lifting. Each handler first needs an Id that TryReadId can parse, or
 * it answers 404; the post handlers check the editor policy even before that. LoadAsync fills the
 * properties for the handlers that render the page. Removing, banning and unbanning end in a
 * redirect to OnGetAsync, whose done word selects the message shown.
 */
using System.Text;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class PlayerModel(GameBackend backend, IAuthorizationService authorization) : PageModel
{
    private const int GamesShown = 20;
    private const int EventsShown = 50;
    private const int InstallationsShown = 10;

    [BindProperty(SupportsGet = true)]
    public string Id { get; set; } = string.Empty;

    public StoredProfile? Profile { get; private set; }

    public RankedScore? Entry { get; private set; }

    public IReadOnlyList<GameSummary> Games { get; private set; } = [];

    public string? Message { get; private set; }

    public IReadOnlyList<IncomingEvent> Events { get; private set; } = [];

    public IReadOnlyList<PlayerInstallation> Installations { get; private set; } = [];

    public string? TestGroup { get; private set; }

    /// <summary>Whether the operator may export or delete: both hand out or destroy everything about a person.</summary>
    public bool MayHandleData { get; private set; }

    public string? Ban { get; private set; }

    public string? ReasonError { get; private set; }

    public async Task<IActionResult> OnGetAsync(string? done = null)
    {
        // The parse must come first, since LoadAsync takes the number it yields; a failed parse
        // skips the queries.
        if (!Moderation.TryReadId(Id, out var player) || !await LoadAsync(player))
        {
            return NotFound();
        }

        // Only these fixed words give a message; any other value of done shows none, so text from
        // the query is not repeated on the page.
        Message = done switch
        {
            "removed" => "The entry was removed from the leaderboard.",
            "banned" => "The player is banned.",
            "unbanned" => "The ban is lifted.",
            _ => null,
        };
        return Page();
    }

    public async Task<IActionResult> OnGetReplayAsync(string? game)
    {
        // The id is parsed just to reject a malformed one; the replay is then fetched by the text
        // of Id, not by the number.
        if (game is not { Length: > 0 } || !Moderation.TryReadId(Id, out _))
        {
            return NotFound();
        }

        // Any BackendException from the lookup becomes a 404 rather than an error page.
        try
        {
            var json = await backend.Games.GetReplayAsync(Id, game, HttpContext.RequestAborted);
            return File(Encoding.UTF8.GetBytes(json), "application/json", $"quillmoor-{game}.json");
        }
        catch (BackendException)
        {
            return NotFound();
        }
    }

    /// <summary>Everything stored about the player as one JSON file; a post, so that it is audited and never prefetched.</summary>
    public async Task<IActionResult> OnPostExportAsync()
    {
        // The policy is asked for directly because MayHandleData is set in LoadAsync, which this
        // handler does not call.
        if (!(await authorization.AuthorizeAsync(User, ConsoleApp.EditorPolicy)).Succeeded)
        {
            return Forbid();
        }

        if (!Moderation.TryReadId(Id, out var player))
        {
            return NotFound();
        }

        // The export is collected in memory before any of it is sent, so a false result can still
        // be answered with a 404.
        using var buffer = new MemoryStream();
        if (!await backend.Moderation.ExportAsync(User.Identity!.Name!, player, buffer, HttpContext.RequestAborted))
        {
            return NotFound();
        }

        return File(buffer.ToArray(), "application/json", $"quillmoor-player-{Id}.json");
    }

    public async Task<IActionResult> OnPostRemoveEntryAsync()
    {
        if (!(await authorization.AuthorizeAsync(User, ConsoleApp.EditorPolicy)).Succeeded)
        {
            return Forbid();
        }

        if (!Moderation.TryReadId(Id, out var player))
        {
            return NotFound();
        }

        // The redirect that follows makes a reload repeat the GET, not the removal.
        await backend.Moderation.RemoveEntryAsync(User.Identity!.Name!, player, HttpContext.RequestAborted);
        return RedirectToPage("/Player", new { id = Id, done = "removed" });
    }

    public async Task<IActionResult> OnPostBanAsync(string? reason)
    {
        if (!(await authorization.AuthorizeAsync(User, ConsoleApp.EditorPolicy)).Succeeded)
        {
            return Forbid();
        }

        // Unlike removal and unbanning, a ban loads the whole page first: a refused reason returns
        // Page() below, which needs Profile and the other properties filled.
        if (!Moderation.TryReadId(Id, out var player) || !await LoadAsync(player))
        {
            return NotFound();
        }

        try
        {
            // A missing reason goes on as an empty string, and the backend decides whether it will
            // do; its InvalidParams message ends up in ReasonError.
            await backend.Moderation.BanAsync(User.Identity!.Name!, player, reason ?? string.Empty, HttpContext.RequestAborted);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.InvalidParams)
        {
            ReasonError = e.Message;
            return Page();
        }

        return RedirectToPage("/Player", new { id = Id, done = "banned" });
    }

    public async Task<IActionResult> OnPostUnbanAsync()
    {
        if (!(await authorization.AuthorizeAsync(User, ConsoleApp.EditorPolicy)).Succeeded)
        {
            return Forbid();
        }

        if (!Moderation.TryReadId(Id, out var player))
        {
            return NotFound();
        }

        await backend.Moderation.UnbanAsync(User.Identity!.Name!, player, HttpContext.RequestAborted);
        return RedirectToPage("/Player", new { id = Id, done = "unbanned" });
    }

    /// <summary>
    /// Fills the page's properties and tells whether the player has a profile. Some calls take the
    /// parsed number and others the text of Id, so Id must be the one that player was parsed from.
    /// </summary>
    private async Task<bool> LoadAsync(long player)
    {
        var profiles = await backend.Moderation.ProfilesAsync([player], HttpContext.RequestAborted);
        // The profile decides whether the player exists here; without one the remaining queries
        // are skipped and the properties keep their defaults.
        if (!profiles.TryGetValue(player, out var profile))
        {
            return false;
        }

        Profile = profile;
        Ban = await backend.Moderation.BanReasonAsync(Id, HttpContext.RequestAborted);
        Entry = await backend.Moderation.EntryAsync(player, HttpContext.RequestAborted);
        Games = await backend.Moderation.RecentGamesAsync(player, GamesShown, HttpContext.RequestAborted);
        Events = await backend.Events.OfPlayerAsync(Id, EventsShown, HttpContext.RequestAborted);
        Installations = await backend.Moderation.InstallationsAsync(player, InstallationsShown, HttpContext.RequestAborted);
        TestGroup = await backend.Config.GroupOfAsync(Id, HttpContext.RequestAborted);
        // This only informs the page; the post handlers check the policy again for themselves.
        MayHandleData = (await authorization.AuthorizeAsync(User, ConsoleApp.EditorPolicy)).Succeeded;
        return true;
    }
}
