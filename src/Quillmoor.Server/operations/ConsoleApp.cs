using System.Net;
using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.RateLimiting;
using Quillmoor.Backend;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Operations;

/// <summary>
/// The operators' console: server-rendered pages on a port of their own, beside the game API
/// and apart from it. Operators sign in with a cookie that only this host reads; the game API
/// reads only bearer sessions, so neither opens the other.
/// </summary>
internal static class ConsoleApp
{
    public const string CookieName = "quillmoor.console";
    public const string EditorPolicy = "editor";
    public const string AdminPolicy = "admin";
    public const string SignInLimit = "console-sign-in";

    /// <summary>Sign-in tries an address may make a minute, right or wrong.</summary>
    public const int SignInsPerMinute = 30;

    /// <summary>How long a console session lasts without use.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);

    /// <summary>
    /// Builds the console around the opened backend, listening on the settings' console address
    /// and port. <paramref name="configure"/> lets tests change the builder.
    /// </summary>
    public static WebApplication Build(ServerSettings settings, GameBackend backend, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ConsoleApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Parse(settings.ConsoleAddress), settings.ConsolePort);
        });
        configure?.Invoke(builder);

        var services = builder.Services;
        services.AddSingleton(backend);
        services.AddSingleton(new EventRate(backend, TimeProvider.System));
        services.AddRazorPages(o =>
        {
            o.RootDirectory = "/operations/Pages";
            o.Conventions.AuthorizeFolder("/");
            o.Conventions.AllowAnonymousToPage("/SignIn");
        });
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = CookieName;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.ExpireTimeSpan = SessionLifetime;
            o.SlidingExpiration = true;
            o.LoginPath = "/SignIn";
            o.AccessDeniedPath = "/Denied";
            o.Events.OnValidatePrincipal = ValidateOperatorAsync;
        });
        services.AddAuthorizationBuilder()
            .AddPolicy(EditorPolicy, p => p.RequireRole(nameof(OperatorRole.Editor), nameof(OperatorRole.Admin)))
            .AddPolicy(AdminPolicy, p => p.RequireRole(nameof(OperatorRole.Admin)));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = CookieName + ".antiforgery";
            o.Cookie.SameSite = SameSiteMode.Strict;
        });
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, cancellationToken) =>
            {
                context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                return new ValueTask(context.HttpContext.Response.WriteAsync("Too many sign-in tries from this address; wait a minute and try again.", cancellationToken));
            };
            // the tries, not the form: showing the page again is free
            o.AddPolicy(SignInLimit, context => HttpMethods.IsPost(context.Request.Method)
                ? RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = SignInsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 })
                : RateLimitPartition.GetNoLimiter("page"));
        });

        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; style-src 'self'; form-action 'self'; frame-ancestors 'none'";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            // the pages show players' data: kept by no cache, unless the page set its own rule (forms do)
            context.Response.OnStarting(() =>
            {
                if (!headers.ContainsKey("Cache-Control"))
                {
                    headers.CacheControl = "no-store";
                }

                return Task.CompletedTask;
            });
            await next(context).ConfigureAwait(false);
        });
        app.UseRouting();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapRazorPages();
        app.MapGet("/console.css", () => Results.Text(ConsoleStyle.Css, "text/css")).AllowAnonymous();
        app.MapGet("/makers.css", () => Results.Text(MakersStyle.Css, "text/css")).AllowAnonymous();
        return app;
    }

    /// <summary>The claims of a signed-in operator: their name and role.</summary>
    public static ClaimsPrincipal PrincipalOf(OperatorAccount account) =>
        new(new ClaimsIdentity(
            [new Claim(ClaimTypes.Name, account.Name), new Claim(ClaimTypes.Role, account.Role.ToString())],
            CookieAuthenticationDefaults.AuthenticationScheme));

    /// <summary>An operator removed or given another role since signing in is signed out at their next page.</summary>
    private static async Task ValidateOperatorAsync(CookieValidatePrincipalContext context)
    {
        var name = context.Principal?.Identity?.Name;
        var role = context.Principal?.FindFirstValue(ClaimTypes.Role);
        var backend = context.HttpContext.RequestServices.GetRequiredService<GameBackend>();
        var current = name is null ? null : await backend.Operators.FindAsync(name, context.HttpContext.RequestAborted).ConfigureAwait(false);
        if (current is null || current.Role.ToString() != role)
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme).ConfigureAwait(false);
        }
    }
}
