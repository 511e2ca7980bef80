/*
 * Checks the file searches of Utilities against a small real folder tree, which the constructor
 * writes and Dispose deletes. Both searches handle a folder's own files before its subfolders, and
 * a missing folder gives an empty list or null instead of an exception.
 */
using Fernhollow;

namespace Quillmoor.Tests.Util;

public sealed class UtilitiesFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fresh Guid gives each
    /// case a folder of its own and deleting one cannot disturb another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillmoor-files-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// root: top.txt, b/ (deep.txt, c/ (deeper.txt, top.json)), a/ (top.csv, z.txt)
    /// </summary>
    public UtilitiesFilesTests()
    {
        // b is created before a, yet the listing test expects a's files first, so the expected
        // order is not the order of creation.
        foreach (var file in new[] { "top.txt", "b/deep.txt", "b/c/deeper.txt", "b/c/top.json", "a/top.csv", "a/z.txt" })
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void GetFilesRecursivelyListsAFoldersOwnFilesBeforeThoseOfItsSubfolders()
    {
        // Separators are turned into forward slashes so that the same expected list holds on
        // Windows and elsewhere.
        var found = Utilities.GetFilesRecursively(root, "*.txt").Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'));
        Assert.Equal(["top.txt", "a/z.txt", "b/deep.txt", "b/c/deeper.txt"], found);
    }

    [Fact]
    public void GetFilesRecursivelyOfAMissingFolderIsEmpty() =>
        Assert.Empty(Utilities.GetFilesRecursively(Path.Combine(root, "missing"), "*"));

    /// <summary>
    /// Names are given without their extension, so "top.txt" finds nothing. "top" also fits
    /// b/c/top.json and a/top.csv, but the file directly in the root wins.
    /// </summary>
    [Theory]
    [InlineData("top", "top.txt")]
    [InlineData("deeper", "b/c/deeper.txt")]
    [InlineData("z", "a/z.txt")]
    [InlineData("missing", null)]
    [InlineData("top.txt", null)]
    public void FindFileLooksInTheFolderFirstThenInEachSubfolderInTurn(string name, string? expected)
    {
        var found = Utilities.FindFile(name, root);
        Assert.Equal(expected is null ? null : Path.GetFullPath(Path.Combine(root, expected)), found);
    }

    [Fact]
    public void FindFileInAMissingFolderIsNull() => Assert.Null(Utilities.FindFile("top", Path.Combine(root, "missing")));
}
