using Platform.Hosting;

namespace Quillmoor.Tests.Data;

/// <summary>Helpers for tests that load a profile from a save file in a headless host's data folder.</summary>
internal static class ProfileHost
{
    public const string AppVersion = "1.4.2";
    public const string DeviceId = "device-42";

    public static string SavePath(this HeadlessHost host) => Path.Combine(host.DataFolder, "save.json");

    public static string SaveText(this HeadlessHost host) => File.ReadAllText(host.SavePath());

    public static void WriteSave(this HeadlessHost host, string text) => File.WriteAllText(host.SavePath(), text);

    public static PlayerProfile LoadProfile(this HeadlessHost host) => new(AppVersion, new FixedClock(), DeviceId);

    /// <summary>The copies of broken save files kept in the data folder.</summary>
    public static string[] KeptCopies(this HeadlessHost host) =>
        [.. Directory.GetFiles(host.DataFolder, "save.broken-*").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    public static int ErrorCount(this HeadlessHost host) =>
        host.LogLines.Lines.Count(l => l.Level == Platform.Device.LogLevel.Error);
}
