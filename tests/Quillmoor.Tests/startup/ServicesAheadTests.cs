/*
 * Runs the services' preparation on a second thread before the game starts, then checks that the
 * install id it left in a file is the one the attribution provider reports, and that this launch
 * is still announced as the first.
 */
using Platform.Sdk.Attribution;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Startup;

/// <summary>The desktop does the services' window-free work on another thread while its window opens; the start then goes on as without it.</summary>
public class ServicesAheadTests
{
    [Fact]
    public void TheInstallIdMadeAheadIsStillAFirstLaunchForTheAttribution()
    {
        using var folder = new TempFolder();
        using var rig = new GameRig(folder.Path);

        var preparing = new Thread(() => GameApp.PrepareServices(rig.World));
        preparing.Start();
        // The join completes the id file before it is read and before the rig starts, so the start
        // finds an existing id instead of racing to make one.
        preparing.Join();
        var id = File.ReadAllText(Path.Combine(folder.Path, LocalAttributionProvider.InstallFile)).Trim();
        rig.StartToMain();
        rig.RunUntil(() => rig.Messages.Any(m => m.StartsWith("[LocalAttribution] onConversionDataSuccess", StringComparison.Ordinal)), what: "no conversion data came");

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, rig.Get<AppsFlyerInit>().Provider.GetAttributionId());
        Assert.Contains(rig.Messages, m => m.StartsWith("[LocalAttribution] onConversionDataSuccess", StringComparison.Ordinal) && m.Contains("\"is_first_launch\":true", StringComparison.Ordinal));
    }
}
