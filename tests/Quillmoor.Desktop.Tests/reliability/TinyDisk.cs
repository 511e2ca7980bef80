using System.Diagnostics;

namespace Quillmoor.Desktop.Tests.Reliability;

/// <summary>A small file system of its own (a tmpfs, which only root may mount on Linux), unmounted when done.</summary>
internal sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Why no tiny disk can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "a tiny disk is a tmpfs, which only root may mount on Linux";
        }

        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmoor-tiny-disk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var disk = Mount(probe, 64 * 1024);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "no tmpfs can be mounted here: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    public static TinyDisk Mount(string path, int bytes)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path);
        return new TinyDisk(path);
    }

    /// <summary>Takes up every byte left, so the next write finds the disk full.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // full, as wanted; a last byte at a time fills the end of the last block
            for (var i = 0; i < 4096; i++)
            {
                try
                {
                    filler.Write(block, 0, 1);
                }
                catch (IOException)
                {
                    break;
                }
            }
        }
    }

    public void Dispose() => Run("umount", Path);

    private static void Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException($"{tool} did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Trim()}");
        }
    }
}
