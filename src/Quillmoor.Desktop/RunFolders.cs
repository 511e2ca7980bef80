using System.Diagnostics;
using System.Globalization;

namespace Quillmoor.Desktop;

/// <summary>
/// Temporary folders that belong to one run: named with a prefix, the run's process id, a dash
/// and 32 hex digits, and removed by the run as it ends. A run that was killed leaves its folder
/// behind; the next start sweeps those of processes that no longer run, and only those: a name
/// that is not exactly ours, a link, or (for folders that hold plain files only) anything but
/// plain files inside keeps the folder where it is.
/// </summary>
internal static class RunFolders
{
    /// <summary>Makes a new folder of this run in <paramref name="tempFolder"/>, named with <paramref name="prefix"/>.</summary>
    public static string Make(string tempFolder, string prefix)
    {
        var folder = Path.Combine(tempFolder, $"{prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Removes the folders of <paramref name="prefix"/> that runs which no longer go on left in
    /// <paramref name="tempFolder"/>. With <paramref name="plainFilesOnly"/>, a folder holding anything
    /// but plain files is left alone; without it, what is inside goes too, links as links (never
    /// what they point at).
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int SweepLeftovers(string tempFolder, string prefix, bool plainFilesOnly)
    {
        var removed = 0;
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(tempFolder, prefix + "*"))
            {
                if (ProcessOf(prefix, Path.GetFileName(folder)) is { } pid && !IsRunning(pid) && TryRemove(folder, plainFilesOnly))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a temporary folder that cannot be listed keeps its leftovers; the next start tries again
        }

        return removed;
    }

    /// <summary>The process id in a name of ours: the prefix, the id, a dash and 32 hex digits.</summary>
    public static int? ProcessOf(string prefix, string name)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = name[prefix.Length..];
        var dash = rest.IndexOf('-');
        return dash > 0 && rest.Length - dash - 1 == 32 && rest[(dash + 1)..].All(char.IsAsciiHexDigitLower)
            && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryRemove(string folder, bool plainFilesOnly)
    {
        try
        {
            var top = new DirectoryInfo(folder);
            if (top.LinkTarget is not null)
            {
                return false;
            }

            if (plainFilesOnly && top.EnumerateFileSystemInfos().Any(e => e is not FileInfo))
            {
                return false;
            }

            RemoveWhole(top);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // a link, to a file or a folder, goes as a link: nothing outside the folder is reached
    private static void RemoveWhole(DirectoryInfo folder)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo inner && inner.LinkTarget is null)
            {
                RemoveWhole(inner);
            }
            else
            {
                entry.Delete();
            }
        }

        folder.Delete();
    }
}
