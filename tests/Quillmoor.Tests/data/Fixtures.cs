namespace Quillmoor.Tests.Data;

/// <summary>The save files kept under data/fixtures, read as they are.</summary>
internal static class Fixtures
{
    public static string Text(string name) => File.ReadAllText(PathOf(name));

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    private static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "data", "fixtures", name);
}
