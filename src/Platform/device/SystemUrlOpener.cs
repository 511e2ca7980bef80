using System.Diagnostics;

namespace Platform.Device;

/// <summary>
/// Hands http, https and mailto addresses to the desktop's opener (xdg-open, open, or the
/// Windows shell) as a single argument, never through a command shell.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http, https and mailto addresses and the program's own documents are opened");
            return false;
        }

        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(url);
            // not redirected: the browser the opener starts inherits the streams, and a pipe
            // closed under it would end it at its first warning
            psi.UseShellExecute = false;
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"no program could open '{url}': {e.Message}");
            return false;
        }
    }

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto || IsShippedDocument(u));

    // a local file only when it is a document shipped in the program's own folder, such as its privacy policy
    private static bool IsShippedDocument(Uri u) =>
        u.IsFile && Path.GetExtension(u.LocalPath) is ".md" or ".txt" && File.Exists(u.LocalPath) &&
        Path.GetFullPath(u.LocalPath).StartsWith(Path.GetFullPath(AppContext.BaseDirectory), StringComparison.Ordinal);
}
