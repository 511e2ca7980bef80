using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The window's picture, kept from frame to frame in a texture of the window's size: a frame
/// draws again only the part that changed, and the whole is copied to the window. On a software
/// renderer, where every pixel drawn costs, a small animation then costs about as much as a
/// bare window's frame.
/// </summary>
internal sealed partial class KeptPicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly bool windowKeepsItsFrame = SoftwareRenderer.IsCurrent();
    private RenderTexture2D target;

    public int Width => target.Texture.Width;

    public int Height => target.Texture.Height;

    /// <summary>Makes the texture fit a window of this size; true when it was made anew (and holds nothing yet).</summary>
    public bool Fit(int width, int height)
    {
        if (target.Id != 0 && width == Width && height == Height)
        {
            return false;
        }

        Release();
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        return true;
    }

    /// <summary>Draws into the picture, in window pixels (y down), until <see cref="EndDrawing"/>.</summary>
    public void BeginDrawing() => Raylib.BeginTextureMode(target);

    public void EndDrawing() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the picture to the window's frame, pixel for pixel: only <paramref name="changed"/>
    /// where the window's frame keeps what it was given from frame to frame (a software
    /// renderer's does), else all of it.
    /// </summary>
    public void CopyToWindow(PixelBox changed, bool all)
    {
        var box = all || !windowKeepsItsFrame ? new PixelBox(0f, 0f, Width, Height) : changed.Intersect(new PixelBox(0f, 0f, Width, Height)).Grown(0f);
        if (box.IsEmpty)
        {
            return;
        }

        // the frame buffers count rows from the bottom
        int x0 = (int)box.X0, x1 = (int)box.X1, y0 = Height - (int)box.Y1, y1 = Height - (int)box.Y0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    public void Dispose() => Release();

    // Raylib-cs binds this one without its arguments
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
