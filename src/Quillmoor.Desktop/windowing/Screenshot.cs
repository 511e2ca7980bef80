using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>Saves what has been drawn this frame, before it is shown, as a PNG file.</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Flushes what is still batched to the frame buffer and sets its alpha to 1 everywhere:
    /// blending leaves it below 1 where see-through shapes were drawn, but a picture is opaque.
    /// </summary>
    public static void MakeOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Why a picture may not go to <paramref name="target"/>, or null when it may: never into
    /// the game's data folder, where it would replace the save, the credentials or the log,
    /// also not through a link that leads there.
    /// </summary>
    public static string? WhyNotSaveTo(string target, string dataFolder)
    {
        var folders = new[] { Path.GetFullPath(dataFolder), Resolved(new DirectoryInfo(dataFolder)) };
        var files = new[] { Path.GetFullPath(target), Resolved(new FileInfo(target)) };
        foreach (var folder in folders)
        {
            var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
            if (files.Any(f => f.StartsWith(inside, StringComparison.Ordinal) || f == folder))
            {
                return $"'{target}' is in the game's data folder '{dataFolder}'; a picture is never saved over the game's files";
            }
        }

        return null;
    }

    /// <summary>Null when saved, else why it could not be.</summary>
    public static string? Save(string path)
    {
        if (Capture() is not { } png)
        {
            return "the window's picture could not be read";
        }

        try
        {
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The frame drawn so far as a PNG file's bytes, or null when it cannot be read.</summary>
    public static byte[]? Capture()
    {
        MakeOpaque();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return image.Data is null || image.Width <= 0 || image.Height <= 0
                ? null
                : PngEncoder.Encode(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string Resolved(FileSystemInfo entry)
    {
        try
        {
            return entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? entry.FullName;
        }
        catch (IOException)
        {
            // a loop of links leads nowhere the picture could be written either
            return entry.FullName;
        }
    }
}
