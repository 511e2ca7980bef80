namespace Quillmoor.TestServers;

/// <summary>A small file system of its own for a test that needs a disk to fill (as root only).</summary>
public static class Mounts
{
    public static Task MountTmpfsAsync(string folder, string size) =>
        ChildProcess.CheckedAsync("mount", ["-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder], TimeSpan.FromSeconds(20));

    public static Task UnmountAsync(string folder) =>
        ChildProcess.CheckedAsync("umount", ["-l", folder], TimeSpan.FromSeconds(20));
}
