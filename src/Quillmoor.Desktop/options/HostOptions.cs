using System.Globalization;

namespace Quillmoor.Desktop.Options;

/// <summary>
/// Every option the desktop host accepts. The game reads them from the world's options by
/// name (without the dashes); a new option is one more entry here.
/// </summary>
internal static class HostOptions
{
    public const string DataFolderVariable = "QUILLMOOR_DATA_DIR";

    public static readonly HostOption DataDir = new(
        "data-dir",
        OptionKind.Text,
        "DIR",
        $"Keep the save file, settings and log in DIR instead of the usual place (also ${DataFolderVariable}).");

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

    public static IReadOnlyList<HostOption> All { get; } = [DataDir, Seed, Screenshot, Frames];

    // a value that is not a number at all is reported by the parser itself
    private static string? CheckPositive(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1 ? "must be at least 1" : null;

    private static string? CheckScreenshotPath(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return "needs a file name";
        }

        string folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(value)) ?? string.Empty;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{value}' is not a usable file name";
        }

        return Directory.Exists(folder) ? null : $"the folder '{folder}' does not exist";
    }
}
