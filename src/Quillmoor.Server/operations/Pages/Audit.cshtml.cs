/*
 * Shows signed-in operators the audit log, at most 100 entries at a time; Before comes from the
 * query string and tells the backend where to page from.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class AuditModel(GameBackend backend) : PageModel
{
    public const int PageSize = 100;

    [BindProperty(SupportsGet = true)]
    public long? Before { get; set; }

    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    public async Task OnGetAsync() =>
        Entries = await backend.Operators.AuditAsync(Before, PageSize, HttpContext.RequestAborted);
}
