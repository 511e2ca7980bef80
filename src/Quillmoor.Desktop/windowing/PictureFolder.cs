using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Where F12 keeps its pictures: "pictures" in the data folder, as screenshot001.png,
/// screenshot002.png and so on. Each picture takes the number after the highest one there, and
/// a file that is there already is never written over.
/// </summary>
internal sealed partial class PictureFolder
{
    public const string Name = "pictures";
    private const string Prefix = "screenshot";

    public PictureFolder(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Writes the picture under the next free number and returns its path.</summary>
    /// <exception cref="IOException">The folder cannot be made or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Save(ReadOnlySpan<byte> png)
    {
        Directory.CreateDirectory(Folder);
        for (var number = NextNumber(); ; number++)
        {
            var path = Path.Combine(Folder, Prefix + number.ToString("D3", CultureInfo.InvariantCulture) + ".png");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(png);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // taken meanwhile (another copy of the game, a file manager): try the next number
            }
        }
    }

    private int NextNumber()
    {
        var highest = 0;
        foreach (var file in Directory.EnumerateFiles(Folder, Prefix + "*.png"))
        {
            var match = NumberPattern().Match(Path.GetFileName(file));
            if (match.Success && int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > highest)
            {
                highest = n;
            }
        }

        return highest + 1;
    }

    [GeneratedRegex(@"^screenshot(\d{1,9})\.png$", RegexOptions.IgnoreCase)]
    private static partial Regex NumberPattern();
}
