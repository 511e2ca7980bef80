/*
 * Checks how a DISPLAY value is judged, in two stages: the theory gives WhyNoDisplay strings
 * together with a fake opener, so it needs no X server, and the two facts call WhyNotOpened on the
 * real system. In both, null means the display can be used, and anything else is the sentence that
 * says why not.
 */
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":0", null)]
    [InlineData(":0.1", null)]
    [InlineData("unix:0", null)]
    [InlineData(":9", "no X server is running on display ':9'")]
    [InlineData("unix:9.0", "no X server is running on display 'unix:9.0'")]
    [InlineData("localhost:10.0", null)]
    [InlineData("screen", "DISPLAY 'screen' is not of the form [host]:number")]
    [InlineData(":x", "DISPLAY ':x' is not of the form [host]:number")]
    public void AWellFormedDisplayIsOpenedAndAFailureSaysWhy(string? display, string? why)
    {
        // only display 0 and the remote one open here; the opener is asked only of well-formed values
        var asked = new List<string>();
        string? Open(string d)
        {
            // Keeps each value it is handed, so the test can tell a refusal by the opener from one
            // made before it was asked.
            asked.Add(d);
            return d.Contains(":9", StringComparison.Ordinal) ? $"no X server is running on display '{d}'" : null;
        }

        Assert.Equal(why, DisplayProbe.WhyNoDisplay(display, Open));
        // For ":9" both sides are true, as the opener was asked once and refused; for "screen"
        // both are false, as the form alone decided.
        Assert.Equal(why is null || why.StartsWith("no X server", StringComparison.Ordinal), asked.Count == 1);
    }

    [LinuxFact]
    public void ADisplayNumberWithNoServerIsToldSo()
    {
        // Xvfb picks free numbers from 0 up; one this high has no server
        Assert.Equal("no X server is running on display ':9876'", DisplayProbe.WhyNotOpened(":9876", out var held));
        Assert.Null(held);
    }

    [DisplayFact]
    public void ARunningServerIsOpened()
    {
        using var display = new TestDisplay();
        Assert.NotNull(display.Name);
        Assert.Null(DisplayProbe.WhyNotOpened(display.Name!, out var held));
        Assert.NotNull(held);
        // What was handed out is released here, before the using declaration stops the server it
        // belongs to.
        held!.Dispose();
    }
}
