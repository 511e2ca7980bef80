/*
 * Asks for a player's id again before deleting them, then shows the outcome. Both handlers go
 * through LoadAsync, which fills Profile and turns an unreadable id or a player without a profile
 * into a 404. A successful delete redirects back here with done=deleted, where just Deleted is
 * set.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

/// <summary>The step before a player is deleted: it names the player and what goes, and asks for their id again.</summary>
[Authorize(Policy = ConsoleApp.EditorPolicy)]
public sealed class DeletePlayerModel(GameBackend backend) : PageModel
{
    [BindProperty(SupportsGet = true)]
    public string Id { get; set; } = string.Empty;

    public StoredProfile? Profile { get; private set; }

    public string? ConfirmError { get; private set; }

    public string? Deleted { get; private set; }

    public async Task<IActionResult> OnGetAsync(string? done = null)
    {
        // The outcome has to skip LoadAsync: with the profile gone, the lookup would answer a
        // finished delete with a 404.
        if (done == "deleted" && Moderation.TryReadId(Id, out _))
        {
            Deleted = Id;
            return Page();
        }

        return await LoadAsync() ? Page() : NotFound();
    }

    public async Task<IActionResult> OnPostAsync(string? confirm)
    {
        if (!await LoadAsync())
        {
            return NotFound();
        }

        // Outer spaces and letter case are forgiven, while a missing confirm compares as null and
        // fails.
        if (!string.Equals(confirm?.Trim(), Id, StringComparison.OrdinalIgnoreCase))
        {
            ConfirmError = "Type the player's id exactly to delete them.";
            return Page();
        }

        // LoadAsync has already parsed this Id, so the result needs no check.
        Moderation.TryReadId(Id, out var player);
        await backend.Moderation.DeletePlayerAsync(User.Identity!.Name!, player, HttpContext.RequestAborted);
        return RedirectToPage("/DeletePlayer", new { id = Id, done = "deleted" });
    }

    private async Task<bool> LoadAsync()
    {
        if (!Moderation.TryReadId(Id, out var player))
        {
            return false;
        }

        Profile = (await backend.Moderation.ProfilesAsync([player], HttpContext.RequestAborted)).GetValueOrDefault(player);
        return Profile is not null;
    }
}
