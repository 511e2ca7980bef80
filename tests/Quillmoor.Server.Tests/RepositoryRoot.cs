namespace Quillmoor.Server.Tests;

/// <summary>The repository's root folder (the one with Quillmoor.sln), found above the tests' output.</summary>
internal static class RepositoryRoot
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("the repository's root (with Quillmoor.sln) was not found above " + AppContext.BaseDirectory);
    }
}
