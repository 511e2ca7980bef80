using System.Text;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// A small window with the reason the game cannot start, for a player who started it from a
/// desktop menu and so never sees standard error. It stays until it is closed, a key is pressed
/// or the window is clicked (or after a set number of frames), and opens only where a display
/// can be had.
/// </summary>
internal static class StartFailureWindow
{
    public const string Title = "Quillmoor cannot start";

    private const int Width = 720;
    private const int Height = 300;
    private const int Margin = 28;
    private const int FontSize = 20;
    private const int LineHeight = 28;
    private const int LineLength = 64;

    /// <summary>Shows <paramref name="message"/>; with <paramref name="frames"/>, for at most that many frames.</summary>
    public static void Show(string message, int? frames)
    {
        if (DisplayProbe.WhyNoDisplay(out var probe) is not null)
        {
            return;
        }

        RaylibLog.Attach();
        using (probe)
        {
            Raylib.InitWindow(Width, Height, Title);
        }

        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, LineLength);
            for (var frame = 0; frames is null || frame < frames; frame++)
            {
                if (Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(27, 33, 64, 255));
                Raylib.DrawText(Title, Margin, Margin, FontSize + 6, new Color(229, 86, 107, 255));
                for (var i = 0; i < lines.Count; i++)
                {
                    Raylib.DrawText(lines[i], Margin, Margin + 48 + (i * LineHeight), FontSize, new Color(244, 246, 255, 255));
                }

                Raylib.DrawText("Press any key to close.", Margin, Height - Margin - FontSize, FontSize, new Color(169, 176, 214, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The message in lines of at most <paramref name="length"/> characters, broken at spaces; a
    /// word longer than a line (a path) has lines of its own, broken before a '/' where it can be.
    /// </summary>
    internal static List<string> Wrap(string message, int length)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > length)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            var rest = word;
            while (rest.Length > length)
            {
                var cut = rest.LastIndexOf('/', length);
                cut = cut > 0 ? cut : length;
                lines.Add(rest[..cut]);
                rest = rest[cut..];
            }

            line.Append(line.Length == 0 ? string.Empty : " ").Append(rest);
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return lines;
    }
}
