using Microsoft.Playwright;
using Quillmoor.Backend;
using Quillmoor.Server.Tests.Process;

namespace Quillmoor.Server.Tests.Operations;

/// <summary>
/// The real server process with its console on a free loopback port, over a store seeded with
/// players and two operators (an editor and a viewer), and the distribution's Chromium to look at
/// it. Pictures of the pages go to a temp folder, or to docs/ when QUILLMOOR_CONSOLE_PICTURES=docs.
/// </summary>
public sealed class ConsoleSite : IAsyncLifetime
{
    public const string Chromium = "/usr/bin/chromium";
    public const string EditorName = "editor-ann";
    public const string ViewerName = "viewer-bob";
    public const string Password = "a long console password";
    public const int SeededPlayers = 120;

    private readonly TempFolder folder = new();
    private IPlaywright? playwright;

    internal ServerProcess Server { get; private set; } = null!;

    public IBrowser Browser { get; private set; } = null!;

    public Uri Console { get; private set; } = null!;

    public int ConsolePort { get; private set; }

    /// <summary>Where the pictures of the pages are saved.</summary>
    public string Pictures { get; } = Environment.GetEnvironmentVariable("QUILLMOOR_CONSOLE_PICTURES") == "docs"
        ? System.IO.Path.Combine(RepositoryRoot.Path, "docs")
        : Directory.CreateTempSubdirectory("console-pictures-").FullName;

    /// <summary>Why the browser tests cannot run here, or null.</summary>
    public static string? MissingReason => File.Exists(Chromium) ? null : $"no browser at {Chromium} (apt-get install chromium)";

    public async Task InitializeAsync()
    {
        if (MissingReason is not null)
        {
            return;
        }

        var options = new BackendOptions { DataDirectory = folder.Path };
        await using (var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options)))
        {
            await backend.SeedPlayersAsync(new SeedRequest(SeededPlayers, Accounts.HashPassword(Password), 7, "Seeded"));
            await backend.Operators.AddAsync(EditorName, OperatorRole.Editor, Password);
            await backend.Operators.AddAsync(ViewerName, OperatorRole.Viewer, Password);
        }

        ConsolePort = ServerProcess.FreePort();
        Server = await ServerProcess.StartAsync(folder.Path, ["--console-port", ConsolePort.ToString(System.Globalization.CultureInfo.InvariantCulture)], ServerProcess.Unlimited);
        Console = new Uri($"http://127.0.0.1:{ConsolePort}");
        playwright = await Microsoft.Playwright.Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            // root in CI: Chromium's sandbox needs a user namespace it may not have
            Args = ["--no-sandbox"],
        });
    }

    /// <summary>A fresh browser context (its own cookies) at the console.</summary>
    public async Task<IPage> NewPageAsync()
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions { BaseURL = Console.ToString(), ViewportSize = new ViewportSize { Width = 1200, Height = 800 } });
        // a machine busy with other builds slows the browser down a good deal
        context.SetDefaultTimeout(90_000);
        return await context.NewPageAsync();
    }

    /// <summary>Signs in through the form, with the keyboard alone.</summary>
    public async Task<IPage> SignedInAsync(string name)
    {
        var page = await NewPageAsync();
        await page.GotoAsync("/SignIn");
        await page.FocusAsync("#name");
        await page.Keyboard.TypeAsync(name);
        await page.Keyboard.PressAsync("Tab");
        await page.Keyboard.TypeAsync(Password);
        await page.Keyboard.PressAsync("Enter");
        try
        {
            // the sign-in answers with a redirect away from the form; a refused one shows the form again
            await page.WaitForURLAsync(url => !url.Contains("/SignIn", StringComparison.Ordinal), new PageWaitForURLOptions { Timeout = 60_000 });
        }
        catch (TimeoutException)
        {
            throw new InvalidOperationException($"{name} is not signed in: {await page.InnerTextAsync("body")}");
        }

        return page;
    }

    /// <summary>
    /// Signs in through the form with the keyboard alone, and waits for the page that answers the
    /// form (the pages' nav once signed in, or the form's refusal) rather than for a quiet network,
    /// which the sign-in page itself may already be when the form is sent.
    /// </summary>
    public async Task<IPage> SignedInByKeyboardAsync(string name)
    {
        var page = await NewPageAsync();
        await page.GotoAsync("/SignIn");
        await page.FocusAsync("#name");
        await page.Keyboard.TypeAsync(name);
        await page.Keyboard.PressAsync("Tab");
        await page.Keyboard.TypeAsync(Password);
        await page.Keyboard.PressAsync("Enter");
        await page.Locator("nav[aria-label=Pages], [role=alert]").First.WaitForAsync();
        if (await page.Locator("nav[aria-label=Pages]").CountAsync() == 0)
        {
            throw new InvalidOperationException($"{name} is not signed in: {await page.InnerTextAsync("body")}");
        }

        return page;
    }

    public Task PictureAsync(IPage page, string name) =>
        page.ScreenshotAsync(new PageScreenshotOptions { Path = System.IO.Path.Combine(Pictures, $"console-{name}.png"), FullPage = true });

    public async Task DisposeAsync()
    {
        if (Browser is not null)
        {
            await Browser.DisposeAsync();
        }

        playwright?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }

        folder.Dispose();
    }
}
