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
}
