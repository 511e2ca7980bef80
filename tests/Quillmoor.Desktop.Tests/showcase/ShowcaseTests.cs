/*
 * Builds the showcase screen on a headless host and checks it by moving game time forward by hand,
 * so no window or real waiting is involved. Each test makes its own host, builds the screen under
 * its root, then advances time or clicks, and reads elements back by name.
 */
using Platform.Device;
using Platform.Hosting;
using Quillmoor.Desktop.Showcase;

namespace Quillmoor.Desktop.Tests.Showcase;

public class ShowcaseTests
{
    [Fact]
    public void TilesRunAlongTheirTracksWithTheirEases()
    {
        using var host = new HeadlessHost();
        ShowcaseScreen.Build(host.Root);
        float X(string ease) => host.Get("Ease" + ease).Find("Tile")!.AnchoredPosition.X;
        var start = X("Linear");
        // The tiles share one starting X, so the single start value serves as the origin for each
        // ease below.
        Assert.Equal(start, X("InQuad"));

        host.Advance(0.65f);

        // half-way through a 1.3 s run: linear is half-way, InQuad a quarter, OutQuad three quarters
        var travel = X("Linear") - start;
        Assert.True(travel > 100f, $"the linear tile moved only {travel}");
        // Distances are compared with the linear tile's, not the full track: 0.25 / 0.5 gives 0.5
        // here, and 0.75 / 0.5 gives 1.5 for OutQuad.
        Assert.Equal(0.5f, (X("InQuad") - start) / travel, 0.03f);
        Assert.Equal(1.5f, (X("OutQuad") - start) / travel, 0.05f);
        Assert.True(X("InBack") < start, "InBack first backs away");
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void TheButtonCountsTaps()
    {
        using var host = new HeadlessHost();
        ShowcaseScreen.Build(host.Root);
        Assert.Equal("Tap me", host.TextOf("Caption"));

        host.Click("TapButton");
        Assert.Equal("Tapped once", host.TextOf("Caption"));
        host.Click("TapButton");
        host.Click("TapButton");
        Assert.Equal("Tapped 3 times", host.TextOf("Caption"));
    }

    [Fact]
    public void FillsFollowGameTime()
    {
        using var host = new HeadlessHost();
        ShowcaseScreen.Build(host.Root);
        host.Advance(1.2f);
        var ring = host.Get("Ring").GetComponent<Platform.UI.Image>()!;
        // half-way through an in-out fill of 2.4 s
        Assert.Equal(0.5f, ring.FillAmount, 0.03f);
        // The label is derived from the ring's actual fill, so it must match exactly even though
        // the fill itself has a tolerance.
        Assert.Equal($"{MathF.Round(ring.FillAmount * 100f)}<size=36>%</size>", host.TextOf("Percent"));
        Assert.Equal(ring.FillAmount, host.Get("Pie").GetComponent<Platform.UI.Image>()!.FillAmount);
    }
}
