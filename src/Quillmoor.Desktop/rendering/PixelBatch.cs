using System.Numerics;
using Raylib_cs;
using Color = Platform.UI.Color;

namespace Quillmoor.Desktop.Rendering;

/// <summary>Hands triangles to Raylib's batcher in window pixels.</summary>
internal sealed class PixelBatch
{
    public PixelBatch()
    {
        WhiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Raylib's 1×1 white texture, for untextured shapes.</summary>
    public uint WhiteTexture { get; }

    /// <param name="fixedUv">One texture coordinate for every vertex (plain shapes on a white patch), or null to map the paint's.</param>
    public void Triangles(TriangleList triangles, in Matrix3x2 toPixels, uint texture, in Paint paint, Vector2? fixedUv = null)
    {
        if (triangles.Count == 0)
        {
            return;
        }

        Begin(texture, triangles.Count);

        // most shapes are one flat colour on the white texture: the batcher keeps the last colour
        // and texture coordinate for every vertex, so those are given only when they change
        var flat = paint.Top == paint.Bottom;
        var plain = fixedUv is not null;
        var lastShade = float.NaN;
        var lastCover = float.NaN;
        if (fixedUv is { } uv0)
        {
            Rlgl.TexCoord2f(uv0.X, uv0.Y);
        }

        for (var i = 0; i < triangles.Count; i++)
        {
            var p = triangles[i];
            var shade = triangles.ShadeOf(i / 3);
            var cover = triangles.CoverageOf(i);
            if (!flat || shade != lastShade || cover != lastCover)
            {
                var c = flat ? paint.Top : paint.ColorAt(p);
                Rlgl.Color4ub(ToByte(c.R * shade), ToByte(c.G * shade), ToByte(c.B * shade), ToByte(c.A * cover));
                lastShade = shade;
                lastCover = cover;
            }

            if (!plain)
            {
                var uv = paint.UvAt(p);
                Rlgl.TexCoord2f(uv.X, uv.Y);
            }

            var q = Vector2.Transform(p, toPixels);
            Rlgl.Vertex2f(q.X, q.Y);
        }

        Rlgl.End();
    }

    /// <summary>A textured quad given by its four corners in pixels, top left first, clockwise on screen.</summary>
    public void Quad(uint texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Begin(texture, 6);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Corner(topLeft, uvMin.X, uvMin.Y);
        Corner(bottomLeft, uvMin.X, uvMax.Y);
        Corner(bottomRight, uvMax.X, uvMax.Y);
        Corner(topLeft, uvMin.X, uvMin.Y);
        Corner(bottomRight, uvMax.X, uvMax.Y);
        Corner(topRight, uvMax.X, uvMin.Y);
        Rlgl.End();
    }

    /// <summary>
    /// Starts triangles with a texture. Raylib's batcher gives a draw call its default texture
    /// whenever the primitive kind changes, so the texture is set again once triangles have begun.
    /// </summary>
    private static void Begin(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    private static void Corner(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
