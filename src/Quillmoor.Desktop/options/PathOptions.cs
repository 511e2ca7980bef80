namespace Quillmoor.Desktop.Options;

/// <summary>
/// Makes every path on the command line whole, against the folder the game was started in, as
/// soon as the command line is read: whatever reads a path later, on whatever thread, reads the
/// one the player meant.
/// </summary>
internal static class PathOptions
{
    /// <summary>The options that name a file or a folder; --remote-config only when it is not a web address.</summary>
    public static IReadOnlyList<HostOption> Paths { get; } = [HostOptions.DataDir, HostOptions.Screenshot, HostOptions.RemoteConfig, HostOptions.Record, HostOptions.Replay];

    /// <summary>The options with each path made whole against <paramref name="startFolder"/>; a path that is no path stays as given, for its check to refuse.</summary>
    public static IReadOnlyDictionary<string, string> Resolve(IReadOnlyDictionary<string, string> options, string startFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(startFolder);
        var resolved = new Dictionary<string, string>(options, StringComparer.Ordinal);
        foreach (var option in Paths)
        {
            if (!options.TryGetValue(option.Name, out var value) || IsWebAddress(value))
            {
                continue;
            }

            try
            {
                resolved[option.Name] = Path.GetFullPath(value.Trim(), startFolder);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // the option's own check names what is wrong with it
            }
        }

        return resolved;
    }

    public static bool IsWebAddress(string value) =>
        Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
