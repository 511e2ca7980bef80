using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The window's picture, kept from frame to frame, so that a frame draws again only the part that
/// changed. Mesa's software renderer keeps the window's own frame from one buffer swap to the
/// next, so there the picture is drawn straight into it; elsewhere it is kept in a texture of
/// the window's size and copied whole to the window every frame (cheap on a graphics card). On a
/// software renderer, where every pixel drawn costs, a small animation then costs about as much
/// as a bare window's frame.
/// </summary>
internal sealed partial class KeptPicture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly bool windowKeepsItsFrame;
    private RenderTexture2D target;
    private (int Width, int Height) size;

    public KeptPicture(bool windowKeepsItsFrame)
    {
        this.windowKeepsItsFrame = windowKeepsItsFrame;
    }

    /// <summary>Makes the picture fit a window of this size; true when it was made anew (and holds nothing yet).</summary>
    public bool Fit(int width, int height)
    {
        if (size == (width, height))
        {
            return false;
        }

        Release();
        size = (width, height);
        if (!windowKeepsItsFrame)
        {
            target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        }

        return true;
    }

    /// <summary>Draws into the picture, in window pixels (y down), until <see cref="EndDrawing"/>.</summary>
    public void BeginDrawing()
    {
        if (!windowKeepsItsFrame)
        {
            Raylib.BeginTextureMode(target);
        }
    }

    public void EndDrawing()
    {
        if (!windowKeepsItsFrame)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Gives the window's frame the whole picture, where it does not hold it already.</summary>
    public void CopyToWindow()
    {
        if (windowKeepsItsFrame || target.Id == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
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
