using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Storage;
using Platform.UI;
using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop;

/// <summary>
/// The window's replays: --replay plays a replay file in the window at --replay-speed times the
/// normal pace, --record keeps the game being played as a replay file.
/// </summary>
internal static class ReplayRun
{
    internal const string FolderPrefix = "quillmoor-replay-";

    /// <summary>
    /// A playback runs in a throwaway data folder whose privacy answer is already given, with no
    /// ads and no game server: the player's own save is never touched, and nothing waits for an
    /// answer or a video that the replay does not hold.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Prepare(IReadOnlyDictionary<string, string> options)
    {
        if (!options.ContainsKey(HostOptions.Replay.Name))
        {
            return options;
        }

        var folder = RunFolders.Make(Path.GetTempPath(), FolderPrefix);
        File.WriteAllText(Path.Combine(folder, LocalConsentProvider.FileName), "{\"status\":\"" + nameof(ConsentStatus.NON_PERSONALIZED) + "\"}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveFolder(folder);
        return new Dictionary<string, string>(options, StringComparer.Ordinal)
        {
            [HostOptions.DataDir.Name] = folder,
            [HostOptions.Ads.Name] = "none",
            [HostOptions.Offline.Name] = "true",
        };
    }

    /// <summary>Adds the player or the recorder the options ask for to the built game, and returns the game.</summary>
    public static Element Attach(Element scene, IReadOnlyDictionary<string, string> options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (options.GetValueOrDefault(HostOptions.Replay.Name) is { } replayPath)
        {
            var player = new Element(nameof(ReplayPlayer)).AddComponent<ReplayPlayer>();
            player.Replay = Read(replayPath);
            player.Element.SetParent(scene);
        }

        if (options.GetValueOrDefault(HostOptions.Record.Name) is { } recordPath)
        {
            // the game records every game already: the recording is kept in the file too
            var recording = scene.GetComponentInChildren<ReplayRecording>(includeInactive: true);
            if (recording is null)
            {
                recording = new Element(nameof(ReplayRecording)).AddComponent<ReplayRecording>();
                recording.Element.SetParent(scene);
            }

            recording.Path = Path.GetFullPath(recordPath);
        }

        return scene;
    }

    /// <summary>
    /// Reads a replay file the way every file the game is given is read: a regular file only
    /// (a pipe or a device is refused without waiting on it) and no more than a replay can hold.
    /// </summary>
    public static Replay Read(string path)
    {
        try
        {
            using var file = BoundedFile.OpenRead(path);
            return ReplayFile.Read(file, $"the replay file '{path}'");
        }
        catch (FileNotFoundException)
        {
            throw new ReplayFileException($"the replay file '{Path.GetFullPath(path)}' does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"the replay file '{path}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Removes the playback folders that killed runs left in <paramref name="tempFolder"/>, with
    /// the throwaway data inside them (see <see cref="RunFolders"/>).
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int SweepLeftovers(string tempFolder) => RunFolders.SweepLeftovers(tempFolder, FolderPrefix, plainFilesOnly: false);

    /// <summary>How many times faster than normal the game's clock runs: --replay-speed during a playback, else 1.</summary>
    public static float TimeScale(IReadOnlyDictionary<string, string> options) =>
        options.ContainsKey(HostOptions.Replay.Name) && options.TryGetValue(HostOptions.ReplaySpeed.Name, out var speed)
            ? int.Parse(speed, System.Globalization.CultureInfo.InvariantCulture)
            : 1f;

    private static void RemoveFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ReplayRun] The playback's folder {folder} could not be removed: {e.Message}");
        }
    }
}
