/*
 * Checks that GlyphLibrary.Get gives each required name a drawing within a 24 × 24 grid, and
 * answers an unknown name with null and a single log line.
 */
using Platform.Device;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

public class GlyphLibraryTests
{
    public static TheoryData<string> Required => new()
    {
        "infinity", "diamond", "hammer", "swap", "return", "star", "lock", "sound_on", "sound_off",
        "close", "play", "trophy", "settings", "gift", "person", "video", "check", "cart",
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void EachGlyphIsDrawnInsideItsGrid(string name)
    {
        var glyph = new GlyphLibrary().Get(name);
        Assert.NotNull(glyph);
        // The grid holds 576 square units, so the limits come to about 46 and 461. Overlapping
        // triangles count twice towards them.
        var area = Geometry.Area(glyph);
        // a real picture: more than a speck, less than the whole square
        Assert.InRange(area, 0.08f * 24f * 24f, 0.8f * 24f * 24f);
        var (min, max) = Geometry.Bounds(glyph);
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= 24f && max.Y <= 24f, $"{name} spills out: {min} .. {max}");
    }

    [Fact]
    public void AnUnknownNameDrawsNothingAndIsLoggedOnce()
    {
        var log = new MemoryLogSink();
        // The sink is registered with the static Log, so it must be removed even when a check
        // fails, or it would go on collecting lines from later tests.
        Log.AddSink(log);
        try
        {
            // Both lookups go to the same library, so the second one shows that a name already
            // reported stays quiet.
            var library = new GlyphLibrary();
            Assert.Null(library.Get("unicorn"));
            Assert.Null(library.Get("unicorn"));
            Assert.Single(log.Lines, l => l.Message.Contains("'unicorn'", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
