/*
 * Checks that SupportMail.Address builds a mailto link that can be opened, whatever the player's
 * name and version contain. The link is taken apart at its raw separators and decoded again, so
 * the test compares what a mail program would receive.
 */
using Platform.Device;

namespace Quillmoor.Tests.Popups;

public class SupportMailTests
{
    [Theory]
    [InlineData("Guest0123456789", "1.2")]
    [InlineData("Ann & Bob", "1.2")]
    [InlineData("who?me", "2.0 beta")]
    [InlineData("100% sure", "1.0.0")]
    [InlineData("a+b=c#d", "3")]
    [InlineData("Zoë Ångström", "1.2")]
    [InlineData("", "")]
    public void SubjectAndBodyArriveAsTheyAreAndAddNoFields(string user, string version)
    {
        var address = SupportMail.Address("support@quillmoor.example", user, version);

        Assert.True(SystemUrlOpener.IsOpenable(address), address);
        Assert.DoesNotContain(' ', address);
        Assert.StartsWith("mailto:support@quillmoor.example?", address, StringComparison.Ordinal);
        // Only separators may appear raw. For "a+b=c#d" the name's own equals sign and hash must
        // be escaped, leaving two fields that each split at their first equals sign.
        var fields = address[(address.IndexOf('?', StringComparison.Ordinal) + 1)..].Split('&');
        Assert.Equal(["subject", "body"], fields.Select(f => f[..f.IndexOf('=', StringComparison.Ordinal)]));
        var values = fields.Select(f => Uri.UnescapeDataString(f[(f.IndexOf('=', StringComparison.Ordinal) + 1)..])).ToArray();
        Assert.Equal("Player ID: " + user + " " + version, values[0]);
        Assert.Equal("Message from player: " + user + " Build " + version, values[1]);
    }
}
