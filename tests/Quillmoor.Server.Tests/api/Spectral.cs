namespace Quillmoor.Server.Tests.Api;

/// <summary>
/// The pinned OpenAPI linter that tools/spectral/install.sh puts in the tools cache, or the one
/// QUILLMOOR_SPECTRAL names.
/// </summary>
internal static class Spectral
{
    public static string Command { get; } = Find();

    /// <summary>Why the linter cannot run here, or null when it can.</summary>
    public static string? MissingReason => File.Exists(Command)
        ? null
        : $"the OpenAPI linter is not installed at {Command}; tools/spectral/install.sh installs it (needs node and npm)";

    public static string Ruleset => Path.Combine(RepositoryRoot.Path, "docs", ".spectral.yaml");

    private static string Find()
    {
        if (Environment.GetEnvironmentVariable("QUILLMOOR_SPECTRAL") is { Length: > 0 } named)
        {
            return named;
        }

        // the same folder as the install script's
        var cache = Environment.GetEnvironmentVariable("QUILLMOOR_TOOLS_CACHE") is { Length: > 0 } tools
            ? tools
            : Path.Combine(
                Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"),
                "quillmoor");
        return Path.Combine(cache, "spectral", "node_modules", ".bin", "spectral");
    }
}
