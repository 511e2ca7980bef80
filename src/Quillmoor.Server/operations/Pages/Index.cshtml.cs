using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class IndexModel(GameBackend backend) : PageModel
{
    public BackendCounters Counters { get; private set; } = new(0, 0, 0, 0);

    public HealthReport Health { get; private set; } = new(false, string.Empty, TimeSpan.Zero, null);

    public async Task OnGetAsync()
    {
        Counters = await backend.GetCountersAsync(HttpContext.RequestAborted);
        Health = await backend.CheckHealthAsync(HttpContext.RequestAborted);
    }
}
