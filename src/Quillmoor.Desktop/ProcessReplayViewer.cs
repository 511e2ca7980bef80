using System.Diagnostics;
using Platform.Device;
using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop;

/// <summary>
/// Plays a replay in a second window: the replay goes to a file of its own in the temp folder,
/// and this program starts again with --replay on it, which plays in a throwaway data folder with
/// no ads and no game server (see <see cref="ReplayRun.Prepare"/>), so the player's own game and
/// save are never touched. The file goes when that window closes, or with this program.
/// </summary>
internal sealed class ProcessReplayViewer : IReplayViewer
{
    private const string Tag = "[ReplayViewer] ";

    private readonly string program;
    private readonly IReadOnlyList<string> leading;

    /// <param name="program">The program to start; null for the one running.</param>
    /// <param name="leading">The arguments before --replay: the game's assembly when it runs under the dotnet host.</param>
    public ProcessReplayViewer(string? program = null, IReadOnlyList<string>? leading = null)
    {
        if (program is null)
        {
            (program, leading) = Self();
        }

        this.program = program;
        this.leading = leading ?? [];
    }

    public void Play(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var path = Path.Combine(Path.GetTempPath(), "quillmoor-watch-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            ReplayFile.Write(path, replay);
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var argument in leading)
            {
                start.ArgumentList.Add(argument);
            }

            start.ArgumentList.Add(HostOptions.Replay.Switch);
            start.ArgumentList.Add(path);
            var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => Remove(path);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(path);
            Log.Info(Tag + $"The replay of {replay.Steps.Count} steps plays in a window of its own");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning(Tag + "The replay could not be played: " + e.Message);
            Remove(path);
        }
    }

    /// <summary>This program: its own executable, or the dotnet host with the game's assembly.</summary>
    private static (string Program, IReadOnlyList<string> Leading) Self()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("the game's own program is not known");
        var assembly = typeof(ProcessReplayViewer).Assembly.Location;
        return Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && assembly.Length > 0
            ? (host, [assembly])
            : (host, []);
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Tag + $"The replay file {path} could not be removed: {e.Message}");
        }
    }
}
