using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>Saves what has been drawn this frame, before it is shown, as a PNG file.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Null when saved, else why it could not be.</summary>
    public static string? Save(string path)
    {
        // what is still batched must reach the frame buffer before it is read back; blending
        // leaves the buffer's alpha below 1 where see-through shapes were drawn, but a
        // screenshot is opaque
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return "the window's picture could not be read";
            }

            var png = PngEncoder.Encode(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
