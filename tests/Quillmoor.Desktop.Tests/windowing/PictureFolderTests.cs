/*
 * Checks how saved pictures are numbered, and that saving neither overwrites earlier files nor
 * needs the folder to exist.
 */
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public sealed class PictureFolderTests : IDisposable
{
    /// <summary>
    /// The unique parent folder is not created here, so a test that needs the folder beforehand
    /// must make it itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-pictures-test-" + Guid.NewGuid().ToString("N"), PictureFolder.Name);

    /// <summary>
    /// Gaps are not filled: 001 and 007 lead to 008. Three digits are a minimum, so 1000 is
    /// followed by 1001. Names without a number, or with another extension, do not count.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "screenshot001.png")]
    [InlineData(new[] { "screenshot001.png" }, "screenshot002.png")]
    [InlineData(new[] { "screenshot001.png", "screenshot007.png" }, "screenshot008.png")]
    [InlineData(new[] { "screenshot002.png" }, "screenshot003.png")]
    [InlineData(new[] { "screenshot1000.png" }, "screenshot1001.png")]
    [InlineData(new[] { "screenshot.png", "screenshotx.png", "holiday.png", "screenshot004.jpg" }, "screenshot001.png")]
    public void APictureTakesTheNumberAfterTheHighest(string[] existing, string expected)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in existing)
        {
            // Each file holds its own name, so the loop at the end can tell if Save changed one.
            File.WriteAllText(Path.Combine(folder, name), name);
        }

        var path = new PictureFolder(folder).Save([1, 2, 3]);

        Assert.Equal(Path.Combine(folder, expected), path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        foreach (var name in existing)
        {
            Assert.Equal(name, File.ReadAllText(Path.Combine(folder, name)));
        }
    }

    [Fact]
    public void TheFolderIsMadeWhenMissingAndEachPictureGetsItsOwnFile()
    {
        var pictures = new PictureFolder(folder);
        var first = pictures.Save([1]);
        var second = pictures.Save([2]);

        Assert.NotEqual(first, second);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal([2], File.ReadAllBytes(second));
    }

    /// <summary>
    /// Removes the unique parent, and the picture folder with it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
}
