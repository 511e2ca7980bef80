using System.Globalization;
using System.Security;
using Platform.Audio;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;
using Quillmoor.Desktop.Audio;
using Quillmoor.Desktop.Options;
using Quillmoor.Desktop.Rendering;
using Quillmoor.Desktop.Windowing;
using Quillmoor.Embedded;

namespace Quillmoor.Desktop;

/// <summary>Puts the game together on the desktop: data folder, log, services, window, sound, and the first screen.</summary>
internal static class DesktopApp
{
    public const string AppName = "Quillmoor";

    // three seconds of the notice window's 30 frames a second
    private const int AlreadyRunningFrames = 90;

    private static string FontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf");

    /// <param name="options">The options of the command line.</param>
    /// <param name="error">Standard error.</param>
    /// <param name="tellPlayer">Shows why the game cannot start to a player who cannot see standard error (the message, and the options' frame count).</param>
    public static int Run(IReadOnlyDictionary<string, string> options, TextWriter error, Action<string, int?>? tellPlayer = null)
    {
        options = ReplayRun.Prepare(options);
        if (OpenDataFolder(options, error, tellPlayer, out var instance) is not { } files)
        {
            return 1;
        }

        using var held = instance;
        if (options.GetValueOrDefault(HostOptions.Screenshot.Name) is { } target && Screenshot.WhyNotSaveTo(target, files.Root) is { } refusal)
        {
            error.WriteLine($"{AppName}: {HostOptions.Screenshot.Switch}: {refusal}");
            return 2;
        }

        var level = options.TryGetValue(HostOptions.LogLevel.Name, out var named) ? HostOptions.ParseLogLevel(named) ?? LogLevel.Info : LogLevel.Info;
        // the console tells what went wrong; the file keeps the whole story, and --verbose shows it
        // all. A replay's run is for its verdict, which the console shows too
        var consoleLevel = options.ContainsKey(HostOptions.Verbose.Name) || options.ContainsKey(HostOptions.Replay.Name) ? level : LogLevel.Warning;
        using var logs = LogFiles.Open(files.Root, error, level, consoleLevel);
        Log.Info($"{AppName} starting; data folder '{files.Root}'");
        var frames = Number(options, HostOptions.Frames);
        var screenshot = options.GetValueOrDefault(HostOptions.Screenshot.Name);
        var exitOnMain = options.ContainsKey(HostOptions.ExitOnMain.Name);
        if (screenshot is not null)
        {
            screenshot = Path.GetFullPath(screenshot);

            // with --exit-on-main the picture is of the game screen's first frame, whenever that comes
            if (!exitOnMain)
            {
                frames ??= 1;
            }
        }

        RaylibLog.Attach();
        // the window takes a while to open, all that time in native code on this thread: read the
        // font, draw the icon, and make and build the game meanwhile. The sound device opens on a
        // worker once the first frame is shown: opening it beside the window slowed the window,
        // and the sounds asked for meanwhile (the music starts in the first frame) start once it
        // is open. A run of a set number of frames (a picture, a test) has no business making noise
        var font = Task.Run(OpenFont);
        var icon = Task.Run(() => WindowIcon.Pixels(DesktopHost.IconSize));
        using var audio = new PendingAudioDevice(frames is null ? RaylibAudioDevice.Open : () => new SilentAudioDevice());
        var game = Task.Run(() => Prepare(files, audio, logs, options));
        try
        {
            var size = options.TryGetValue(HostOptions.WindowSize.Name, out var asked) ? HostOptions.ParseWindowSize(asked) : null;
            using var host = DesktopHost.Open(font, icon, size, out var why);
            var (world, scene) = game.GetAwaiter().GetResult();

            // from here on this thread runs the game: its frames, and what the host asks between them
            using var running = world.Enter();
            if (host is null)
            {
                font.Result?.Dispose();
                Log.Error($"{AppName} cannot start: {why}");
                return 1;
            }

            HoldTheFirstLoginForANeed(scene);

            // the game screen counts once it shows alone, the start-up screen gone from behind it
            var stopAfter = exitOnMain ? () => GameApp.ShowsMainScreenAlone(world) : (Func<bool>?)null;
            var code = host.Run(world, new HostRun(frames, screenshot, stopAfter, Path.Combine(files.Root, PictureFolder.Name), ReplayRun.TimeScale(options), () => AfterFirstFrame(audio)));
            Log.Info($"{AppName} closing");
            return code;
        }
        catch (Exception e)
        {
            // a fault of the game's own: told once, in full, in the log that a bug report carries
            Log.Error($"{AppName} stopped after an unexpected error: {e}");
            return 1;
        }
    }

    /// <summary>
    /// Makes the world and builds the game in it, on a spare core while the window opens: the
    /// game touches no window, and the main thread takes the world over once this has finished.
    /// </summary>
    private static (World World, Element Scene) Prepare(FileStore files, IAudioDevice audio, LogFiles logs, IReadOnlyDictionary<string, string> options)
    {
        // before anything of this run writes in the data folder
        if (files.SweepTemporaryFiles() is > 0 and var swept)
        {
            Log.Info($"{swept} temporary files left by an interrupted write were removed");
        }

        var temp = Path.GetTempPath();
        if (StrayCaptures.SweepLeftovers(temp) + ReplayRun.SweepLeftovers(temp) is > 0 and var folders)
        {
            Log.Info($"{folders} temporary folders of runs that were stopped were removed");
        }

        // compile the game's code on another spare core (a published build comes compiled). The
        // JSON readers get no rehearsal: the first frames' files besides the save are read by
        // readers made when the game is built, and rehearsing the save's reading beside its real
        // one below made no start faster
        JitWarmup.Start();
        var world = new World(new WorldServices
        {
            Files = files,
            Credentials = new FileCredentialStore(Path.Combine(files.Root, "credentials.json")),
            Device = DeviceInfo.Load(files),
            UrlOpener = new SystemUrlOpener(),
            Clipboard = new RaylibClipboard(),
            AudioDevice = audio,
            Seed = Number(options, HostOptions.Seed),
            Options = options,
        });
        logs.Take(world.Log);
        // a replay's window plays only its replay; the player's own window plays the leaderboard's in another
        var viewer = options.ContainsKey(HostOptions.Replay.Name) ? null : new ProcessReplayViewer();
        var scene = ReplayRun.Attach(GameApp.Build(world, logs.FilePath, folder => new EmbeddedGameBackend(folder), viewer), options);
        GameApp.LoadProfile(world);
        return (world, scene);
    }

    /// <summary>
    /// Once the loading screen shows: open the sound device, and on another core write save.json's
    /// kind of text and the services' small JSON lines once, in memory, so that the frame that
    /// starts the game, which writes both, does not pay for the writers' first use (the game
    /// screen came some 5 ms later without it, in either build).
    /// </summary>
    private static void AfterFirstFrame(PendingAudioDevice audio)
    {
        audio.BeginOpening();
        _ = Task.Run(() =>
        {
            _ = ProfileJsonRehearsal.Write();
            _ = FlatJson.Write([new("status", "warm"), new("first", true), new("count", 1)]);
        });
    }

    private static TrueTypeFont? OpenFont()
    {
        var font = TrueTypeFont.Open(FontPath);
        if (font is not null)
        {
            TextRehearsal.Run(font);
        }

        return font;
    }

    /// <summary>
    /// The game's own server opens its store and hashes the password at the first login: work
    /// for when the leaderboard, the profile or a score to send needs it, so that a game that
    /// needs none of them does not carry the store.
    /// </summary>
    private static void HoldTheFirstLoginForANeed(Element scene)
    {
        if (scene.GetComponentInChildren<OnlineServices>(includeInactive: true) is { Mode: OnlineMode.EMBEDDED }
            && scene.GetComponentInChildren<PlayFabManager>(includeInactive: true) is { } backend)
        {
            backend.FirstLoginWaitsForNeed = true;
        }
    }

    private static FileStore? OpenDataFolder(IReadOnlyDictionary<string, string> options, TextWriter error, Action<string, int?>? tellPlayer, out InstanceLock? instance)
    {
        instance = null;
        string folder;
        try
        {
            folder = DataFolder.Resolve(AppName, options.GetValueOrDefault(HostOptions.DataDir.Name), HostOptions.DataFolderVariable);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or SecurityException)
        {
            return Refuse($"{AppName} cannot start: its data folder is not a usable path ({e.Message}).");
        }

        // before anything is written: a second copy leaves the running one's files alone
        if (!InstanceLock.TryAcquire(folder, out instance))
        {
            var message = $"{AppName} is already running. It uses the data folder '{folder}'; this copy leaves it alone.";
            error.WriteLine(message);

            // wherever a window can be had, whether or not standard error is seen: briefly
            StartFailureWindow.Show(message, AlreadyRunningFrames);
            return null;
        }

        var files = new FileStore(folder);
        if (!files.TryEnsureWritable(out var why))
        {
            instance?.Dispose();
            instance = null;
            return Refuse($"{AppName} cannot start: its data folder '{folder}' cannot be written ({why}). " +
                $"Choose another with --{HostOptions.DataDir.Name} DIR or {HostOptions.DataFolderVariable}.");
        }

        return files;

        FileStore? Refuse(string message)
        {
            error.WriteLine(message);
            tellPlayer?.Invoke(message, Number(options, HostOptions.Frames));
            return null;
        }
    }

    private static int? Number(IReadOnlyDictionary<string, string> options, HostOption option) =>
        options.TryGetValue(option.Name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : null;
}
