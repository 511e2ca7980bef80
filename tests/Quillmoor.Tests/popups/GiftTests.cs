/*
 * Checks the Gift button on a bare HeadlessHost, with no game or popup around it. Build makes the
 * element and its two state images; the tests then step frames or press at its world position and
 * read the scale back.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class GiftTests
{
    [Fact]
    public void AReadyRewardPulsesAndAnUnreadyOneShowsItsOtherImageAndStops()
    {
        using var host = new HeadlessHost();
        var (gift, enabled, disabled) = Build(host);

        gift.UpdateButtonAppearance(true);
        var scales = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            scales.Add(gift.Element.LocalScale.X);
        }

        Assert.True(enabled.ActiveSelf);
        Assert.False(disabled.ActiveSelf);
        // Frames sample the pulse at intervals and may miss its exact peak, hence the 0.01 of
        // slack below ZoomScale; nothing may exceed it.
        Assert.InRange(scales.Max(), Gift.ZoomScale - 0.01f, Gift.ZoomScale);
        Assert.InRange(scales[^1], 1f, 1.01f);

        gift.DisabledZoomAnimation();
        var stopped = gift.Element.LocalScale;
        host.Advance(1f);

        // Stopping freezes the scale where it is, so it is compared with the value read just after
        // the stop and not with one.
        Assert.Equal(stopped, gift.Element.LocalScale);
        Assert.False(enabled.ActiveSelf);
        Assert.True(disabled.ActiveSelf);
    }

    [Fact]
    public void APressSwellsTheButtonAndTheReleaseTellsItsListener()
    {
        using var host = new HeadlessHost();
        var (gift, _, _) = Build(host);
        var ups = 0;
        gift.OnButtonUp = () => ups++;

        host.Press(gift.Element.WorldPosition);
        Assert.Equal(new Vector2(Gift.PressedScale), gift.Element.LocalScale);
        host.Release(gift.Element.WorldPosition);

        Assert.Equal(Vector2.One, gift.Element.LocalScale);
        Assert.Equal(1, ups);
    }

    /// <summary>
    /// Both images are assigned before the element joins the root, so Gift already holds them when
    /// the host first steps it.
    /// </summary>
    private static (Gift Gift, Element Enabled, Element Disabled) Build(HeadlessHost host)
    {
        var e = new Element("Reward") { SizeDelta = new Vector2(200f, 200f), AnchoredPosition = new Vector2(540f, 960f), Anchor = Vector2.Zero };
        e.AddComponent<Image>();
        var gift = e.AddComponent<Gift>();
        gift.rewardEnabled = e.AddChild("Enabled");
        gift.rewardDisabled = e.AddChild("Disabled");
        e.SetParent(host.Root);
        return (gift, gift.rewardEnabled, gift.rewardDisabled);
    }
}
