/*
 * Checks that a button on a loose element is inactive, and becomes active as soon as the element
 * is parented under the host's root, without a frame being run.
 */
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void ComponentsWakeWhenTheirElementJoinsTheCanvas()
    {
        using var host = new HeadlessHost();
        var e = new Element("panel");
        var button = e.AddComponent<Button>();
        Assert.False(button.IsActiveAndEnabled);
        e.SetParent(host.Root);
        Assert.True(button.IsActiveAndEnabled);
    }
}
