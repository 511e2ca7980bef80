/*
 * Declares the command-line options as one table and holds the checks on their values.
 * OptionParser and PlainCommandLine take such a table, match words against each entry's Switch and
 * pass the value to HostOption.WhyNot, which runs the entry's Check last, after the blank,
 * whole-number and Allowed tests. A check returns null to accept or the complaint to show.
 * Accepted values stay text and an option not given is simply absent, so defaults named in the
 * descriptions are for the reader of the options to apply.
 */
using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>
/// Every option the desktop host accepts. The game reads them from the world's options by
/// name (without the dashes); a new option is one more entry here.
/// </summary>
internal static class HostOptions
{
    public const string DataFolderVariable = "QUILLMOOR_DATA_DIR";

    /// <summary>
    /// The dollar sign before the brace is printed as it is, so the help shows $QUILLMOOR_DATA_DIR.
    /// With no check here, a folder that does not exist yet is accepted.
    /// </summary>
    public static readonly HostOption DataDir = new(
        "data-dir",
        OptionKind.Text,
        "DIR",
        $"Keep the save file, settings and log in DIR instead of the usual place (also ${DataFolderVariable}).");

    /// <summary>
    /// Zero and negative seeds pass, as there is no check; 2147483648 overflows an int and is
    /// refused as not a whole number.
    /// </summary>
    public static readonly HostOption Seed = new(
        "seed",
        OptionKind.Integer,
        "N",
        "Seed the random numbers with N, so a run can be repeated.");

    public static readonly HostOption Screenshot = new(
        "screenshot",
        OptionKind.Text,
        "FILE",
        "Save the last frame as a PNG picture to FILE, then exit.",
        CheckScreenshotPath);

    public static readonly HostOption Frames = new(
        "frames",
        OptionKind.Integer,
        "N",
        "Run N frames, then exit (1 with --screenshot unless given).",
        CheckPositive);

    /// <summary>
    /// A flag's value name is empty because the help sets one only for options that take a value. A
    /// Check on a flag would never run, since both ways of reading skip WhyNot for flags.
    /// </summary>
    public static readonly HostOption ExitOnMain = new(
        "exit-on-main",
        OptionKind.Flag,
        string.Empty,
        "Exit (code 0) right after the first frame of the game screen; with --screenshot, save that frame.");

    /// <summary>
    /// Entries in Allowed must be lower case: WhyNot trims and lower-cases the given word before
    /// looking it up. The word itself is handed on as typed, so "LOCAL" reaches the reader in
    /// capitals.
    /// </summary>
    public static readonly HostOption Ads = new(
        "ads",
        OptionKind.Text,
        "KIND",
        "Which ads to show: 'local' (the default, drawn in the window) or 'none' (no ad ever fills).",
        Allowed: ["local", "none"]);

    public static readonly HostOption RemoteConfig = new(
        "remote-config",
        OptionKind.Text,
        "FILE|URL",
        "Read the remote configuration from a JSON file or an http(s) address (else remote-config.json in the data folder, else the game server's).",
        CheckRemoteConfig);

    public static readonly HostOption WindowSize = new(
        "window-size",
        OptionKind.Text,
        "WxH",
        "Open the window WxH pixels large (default 540x960, at least 384x683); the game keeps its portrait shape inside it.",
        CheckWindowSize);

    public static readonly HostOption LogLevel = new(
        "log-level",
        OptionKind.Text,
        "LEVEL",
        "Write log lines from LEVEL up: 'debug', 'info' (the default), 'warning' or 'error'.",
        CheckLogLevel);

    public static readonly HostOption Verbose = new(
        "verbose",
        OptionKind.Flag,
        string.Empty,
        "Show on standard error every line the log file gets (else warnings and errors only).");

    public static readonly HostOption Server = new(
        "server",
        OptionKind.Text,
        "URL",
        "Keep the leaderboard and sign-in on the game server at URL (else backendUrl in the data folder's services.json, else the game's own).",
        CheckServerAddress);

    public static readonly HostOption Offline = new(
        "offline",
        OptionKind.Flag,
        string.Empty,
        "Play with no leaderboard, sign-in or game server at all.");

    public static readonly HostOption Record = new(
        "record",
        OptionKind.Text,
        "FILE",
        "Keep the game played, from where it stands (a new game from its starting-block choice), as a replay file FILE (written after every move).",
        CheckOutputPath);

    public static readonly HostOption Replay = new(
        "replay",
        OptionKind.Text,
        "FILE",
        "Play the replay file FILE in the window (in a throwaway data folder, with no ads and no server), checking the board after every move.",
        CheckReplayFile);

    public static readonly HostOption ReplaySpeed = new(
        "replay-speed",
        OptionKind.Integer,
        "N",
        "Play a --replay N times faster than normal (1, the default, is the normal pace; up to 64).",
        CheckReplaySpeed);

    /// <summary>
    /// The name comes from the journal's own constant, so the switch and the code that looks it up
    /// cannot drift apart.
    /// </summary>
    public static readonly HostOption EventFiles = new(
        Platform.Sdk.EventJournal.OptionName,
        OptionKind.Flag,
        string.Empty,
        "Also write every usage event to JSON-lines files in the data folder, for looking at by hand.");

    /// <summary>
    /// Must stay below the fields it lists: static initializers run in textual order, so an option
    /// declared further down would enter the list as null.
    /// </summary>
    public static IReadOnlyList<HostOption> All { get; } = [DataDir, Seed, Screenshot, Frames, ExitOnMain, Ads, RemoteConfig, WindowSize, LogLevel, Verbose, Server, Offline, Record, Replay, ReplaySpeed, EventFiles];

    /// <summary>Reads a log level by its name in any case, or null when it is none.</summary>
    public static Platform.Device.LogLevel? ParseLogLevel(string value) =>
        Enum.TryParse<Platform.Device.LogLevel>(value.Trim(), ignoreCase: true, out var level) && Enum.IsDefined(level) && !value.Trim().All(char.IsAsciiDigit)
            ? level
            : null;

    /// <summary>Reads "WxH" (both whole numbers from 180 to 16384), or null when it is not that.</summary>
    public static (int Width, int Height)? ParseWindowSize(string value)
    {
        // Exactly two parts are needed, so "540" and "1x2x3" both give null.
        var parts = value.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only: "540x960" gives (540, 960), while "-540x960" and
        // "540 x 960" give null, as does a side too large for an int.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 180 and <= 16384 && h is >= 180 and <= 16384
            ? (w, h)
            : null;
    }

    private static string? CheckWindowSize(string value) =>
        ParseWindowSize(value) is null ? $"'{value}' is not a size like 1080x1920 (each side 180 to 16384 pixels)" : null;

    private static string? CheckLogLevel(string value) =>
        ParseLogLevel(value) is null ? $"'{value}' is not a log level (debug, info, warning or error)" : null;

    private static string? CheckServerAddress(string value) =>
        Quillmoor.ServiceSettings.IsWebAddress(value)
            ? null
            : $"'{value}' is not an http or https address such as http://127.0.0.1:5080";

    // a value that is not a whole number at all is refused before these checks (HostOption.WhyNot)
    private static string? CheckPositive(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1 ? "must be at least 1" : null;

    /// <summary>
    /// The range is one pattern, so it applies only once the parse succeeds: 1 and 64 pass, 0 and
    /// 65 are refused.
    /// </summary>
    private static string? CheckReplaySpeed(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is < 1 or > 64 ? "must be from 1 to 64" : null;

    // a file that is there but cannot be read is the fetch's to report: the game then plays on the defaults
    private static string? CheckRemoteConfig(string value)
    {
        // Tested before any path work, because an address would otherwise be looked up as a file
        // and refused.
        if (PathOptions.IsWebAddress(value))
        {
            // Only the address's form is judged; nothing is fetched here.
            return null;
        }

        string full;
        try
        {
            // Trimmed as PathOptions.Resolve does, so blanks around the name do not change which
            // file is looked for.
            full = Path.GetFullPath(value.Trim());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{value}' is not a usable file name";
        }

        // File.Exists is false for a folder, so the second test lets one through as something that
        // is there.
        return File.Exists(full) || Directory.Exists(full) ? null : $"the file '{full}' does not exist";
    }

    private static string? CheckReplayFile(string value)
    {
        try
        {
            // Reads the replay just to see whether it can be read and drops the result. This can
            // happen twice for one command line, when PlainCommandLine gives up on a later word
            // and the parser starts over, so checks must be repeatable.
            ReplayRun.Read(value);
            return null;
        }
        catch (Quillmoor.ReplayFileException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The replay file to write need not exist, only its folder, which is the screenshot's rule
    /// too.
    /// </summary>
    private static string? CheckOutputPath(string value) => CheckScreenshotPath(value);

    private static string? CheckScreenshotPath(string value)
    {
        string folder;
        try
        {
            // A bare "shot.png" resolves to the current folder. A root such as "/" has no parent,
            // so the name becomes empty and is refused below, as no folder has an empty name.
            folder = Path.GetDirectoryName(Path.GetFullPath(value)) ?? string.Empty;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{value}' is not a usable file name";
        }

        return Directory.Exists(folder) ? null : $"the folder '{folder}' does not exist";
    }
}
