/*
 * Signs an operator in to the console. The POST has the backend check name and password, turns the
 * account into a cookie principal and redirects; a BackendException instead sets Error and shows
 * the form again.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

[EnableRateLimiting(ConsoleApp.SignInLimit)]
public sealed class SignInModel(GameBackend backend) : PageModel
{
    [BindProperty]
    public string? Name { get; set; }

    [BindProperty]
    public string? Password { get; set; }

    /// <summary>
    /// Razor Pages binds properties on GET only when told to, and the return address arrives in the
    /// query string.
    /// </summary>
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    public string? Error { get; private set; }

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync()
    {
        try
        {
            var address = HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            var account = await backend.Operators.SignInAsync(Name ?? string.Empty, Password ?? string.Empty, address, HttpContext.RequestAborted);
            await HttpContext.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, ConsoleApp.PrincipalOf(account), new AuthenticationProperties { IsPersistent = false });
            // LocalRedirect throws on an address outside this site, so anything not local, null
            // included, goes to "/" instead.
            return LocalRedirect(Url.IsLocalUrl(ReturnUrl) ? ReturnUrl! : "/");
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.RateLimited)
        {
            Error = "Too many failed sign-ins from here for this name; wait a minute and try again.";
        }
        catch (BackendException)
        {
            // Every other backend code ends here, with a message that does not tell which of the
            // two was wrong.
            Error = "That name and password do not match an operator.";
        }

        return Page();
    }
}
