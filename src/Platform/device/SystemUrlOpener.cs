using System.Diagnostics;

namespace Platform.Device;

/// <summary>
/// Hands http, https and mailto addresses to the desktop's opener (xdg-open, open, or the
/// Windows shell) as a single argument, never through a command shell. xdg-open and open end
/// with a failure code when no browser or mail program is there; one still running after a
/// while is taken to have started it.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

    private readonly string? program;

    public SystemUrlOpener()
    {
    }

    /// <summary>Opens with <paramref name="program"/> instead of the system's opener.</summary>
    internal SystemUrlOpener(string program)
    {
        this.program = program;
    }

    public void Open(string url, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http, https and mailto addresses and the program's own documents are opened");
            done(false);
            return;
        }

        Process? opener;
        try
        {
            var psi = new ProcessStartInfo(program ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open"));
            psi.ArgumentList.Add(url);
            // not redirected: the browser the opener starts inherits the streams, and a pipe
            // closed under it would end it at its first warning
            psi.UseShellExecute = false;
            opener = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"no program could open '{url}': {e.Message}");
            done(false);
            return;
        }

        if (opener is null)
        {
            done(false);
            return;
        }

        _ = Task.Run(async () => done(await Outcome(opener, url).ConfigureAwait(false)));
    }

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto || IsShippedDocument(u));

    private static async Task<bool> Outcome(Process opener, string url)
    {
        using (opener)
        using (var patience = new CancellationTokenSource(OpenerPatience))
        {
            try
            {
                await opener.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }

            // explorer.exe ends with 1 even when it has opened the address
            if (opener.ExitCode == 0 || OperatingSystem.IsWindows())
            {
                return true;
            }

            Log.Warning($"no program could open '{url}' (the opener ended with code {opener.ExitCode})");
            return false;
        }
    }

    // a local file only when it is a document shipped in the program's own folder, such as its privacy policy
    private static bool IsShippedDocument(Uri u) =>
        u.IsFile && Path.GetExtension(u.LocalPath) is ".md" or ".txt" && File.Exists(u.LocalPath) &&
        Path.GetFullPath(u.LocalPath).StartsWith(Path.GetFullPath(AppContext.BaseDirectory), StringComparison.Ordinal);
}
