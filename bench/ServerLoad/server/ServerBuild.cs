/*
 * Runs a release build of the server project under the given root and returns the path of its
 * assembly, throwing when the build fails.
 */
using ServerLoad.Stores;

namespace ServerLoad.Server;

/// <summary>The server's release build, made before it is measured.</summary>
internal static class ServerBuild
{
    public static async Task<string> BuildAsync(string root)
    {
        var project = Path.Combine(root, "src", "Quillmoor.Server", "Quillmoor.Server.csproj");
        await Command.RunAsync("dotnet", "build", project, "-c", "Release", "--nologo", "-v", "quiet").ConfigureAwait(false);
        // The framework folder must match the project's target framework, or this path misses the
        // new build.
        var assembly = Path.Combine(root, "src", "Quillmoor.Server", "bin", "Release", "net10.0", "Quillmoor.Server.dll");
        return File.Exists(assembly) ? assembly : throw new InvalidOperationException("the release build made no " + assembly);
    }
}
