using Platform.Device;

namespace Fernhollow;

/// <summary>The authored content shipped beside the program, in the "content" folder of its output.</summary>
public static class ContentFolder
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads a content file as text. A missing or unreadable file, or a name that would leave the
    /// folder, is logged as an error (with <paramref name="tag"/> in front) and gives false.
    /// </summary>
    public static bool TryReadText(string folder, string name, string tag, out string text)
    {
        text = string.Empty;
        if (!TryResolve(folder, name, tag, out var path))
        {
            return false;
        }

        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{tag}Could not read '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of a relative content name; false (logged) for a name that is rooted or leaves the folder.</summary>
    public static bool TryResolve(string folder, string name, string tag, out string path)
    {
        path = string.Empty;
        var root = Path.GetFullPath(folder);
        var full = string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) ? null : Path.GetFullPath(Path.Combine(root, name));
        if (full is null || !full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"{tag}'{name}' is not a file name inside the content folder");
            return false;
        }

        path = full;
        return true;
    }
}
