namespace Quillmoor.Tests.Services;

internal static class Secrets
{
    /// <summary>The secret is in no log line and in no file of the data folder.</summary>
    public static void AssertNowhere(ServiceRig rig, string secret)
    {
        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains(secret, StringComparison.Ordinal));
        foreach (var file in Directory.EnumerateFiles(rig.Host.DataFolder, "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain(secret, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }
}
