/*
 * Checks that disposing StrayCaptures removes its folder, whether it is empty, holds pictures or
 * has already gone.
 */
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public class StrayCapturesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ClosingThrowsTheFolderAwayWithWhateverRaylibLeftInIt(int pictures)
    {
        var strays = new StrayCaptures();
        for (var i = 0; i < pictures; i++)
        {
            File.WriteAllBytes(Path.Combine(strays.Folder, $"screenshot{i:000}.png"), [1, 2, 3]);
        }

        strays.Dispose();

        Assert.False(Directory.Exists(strays.Folder));
    }

    [Fact]
    public void AFolderAlreadyGoneIsNoFault()
    {
        var strays = new StrayCaptures();
        // This delete is not recursive, so it succeeds only if the constructor has made the folder
        // and left it empty.
        Directory.Delete(strays.Folder);

        strays.Dispose();

        Assert.False(Directory.Exists(strays.Folder));
    }
}
