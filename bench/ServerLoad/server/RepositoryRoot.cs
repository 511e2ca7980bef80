namespace ServerLoad.Server;

/// <summary>The checkout the benchmark runs in, found by walking up to the solution file.</summary>
internal static class RepositoryRoot
{
    public static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("no Quillmoor.sln above " + AppContext.BaseDirectory);
    }
}
