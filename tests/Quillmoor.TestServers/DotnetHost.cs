namespace Quillmoor.TestServers;

/// <summary>The dotnet host that runs the tests, for the tests that start dotnet themselves.</summary>
public static class DotnetHost
{
    public static string Path()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var current = Environment.ProcessPath;
        return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
