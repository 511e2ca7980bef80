using Platform.Device;

namespace Fernhollow;

public static partial class Utilities
{
    /// <summary>
    /// The full path of the first file directly in <paramref name="directory"/> whose name without
    /// extension is <paramref name="fileName"/>; otherwise the first hit of the same search in each
    /// subdirectory in turn; null when there is none. Names are taken in ordinal order, so the
    /// answer does not depend on the file system.
    /// </summary>
    public static string? FindFile(string fileName, string directory)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (!TryList(directory, out var files, out var subdirectories))
        {
            return null;
        }

        foreach (var file in files)
        {
            if (Path.GetFileNameWithoutExtension(file) == fileName)
            {
                return Path.GetFullPath(file);
            }
        }

        foreach (var sub in subdirectories)
        {
            var hit = FindFile(fileName, sub);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// Every file matching <paramref name="searchPatter"/> in <paramref name="path"/> and below,
    /// breadth first: a folder's own files before those of its subfolders. An empty list when the
    /// path does not exist.
    /// </summary>
    public static List<string> GetFilesRecursively(string path, string searchPatter)
    {
        ArgumentNullException.ThrowIfNull(searchPatter);
        var found = new List<string>();
        var pending = new Queue<string>();
        pending.Enqueue(path);
        while (pending.TryDequeue(out var folder))
        {
            if (!TryList(folder, out _, out var subdirectories))
            {
                continue;
            }

            found.AddRange(Sorted(Directory.GetFiles(folder, searchPatter)));
            foreach (var sub in subdirectories)
            {
                pending.Enqueue(sub);
            }
        }

        return found;
    }

    private static bool TryList(string directory, out string[] files, out string[] subdirectories)
    {
        files = [];
        subdirectories = [];
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
        {
            return false;
        }

        try
        {
            files = Sorted(Directory.GetFiles(directory));
            subdirectories = Sorted(Directory.GetDirectories(directory));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Utilities] Skipping the folder '{directory}': {e.Message}");
            return false;
        }
    }

    private static string[] Sorted(string[] names)
    {
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}
