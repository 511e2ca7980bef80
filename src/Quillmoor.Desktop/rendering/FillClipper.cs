using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Cuts triangles down to the filled part of an image: horizontal fills grow from the left,
/// vertical fills from the bottom, and radial fills from the top, clockwise unless told
/// otherwise, about the rectangle's centre.
/// </summary>
internal sealed class FillClipper
{
    private readonly TriangleList scratch = new();
    private readonly Vector2[] polygonA = new Vector2[8];
    private readonly Vector2[] polygonB = new Vector2[8];

    /// <summary>A half-plane: the points p with Dot(Normal, p - Origin) ≥ 0.</summary>
    private readonly record struct HalfPlane(Vector2 Origin, Vector2 Normal);

    public void Apply(TriangleList triangles, FillMethod method, float amount, bool clockwise, Vector2 min, Vector2 size)
    {
        if (method == FillMethod.None || amount >= 1f)
        {
            return;
        }

        if (amount <= 0f)
        {
            triangles.Clear();
            return;
        }

        scratch.Clear();
        scratch.AddAll(triangles);
        triangles.Clear();
        switch (method)
        {
            case FillMethod.Horizontal:
                Clip(scratch, triangles, new HalfPlane(new Vector2(min.X + (amount * size.X), 0f), -Vector2.UnitX), null);
                break;
            case FillMethod.Vertical:
                Clip(scratch, triangles, new HalfPlane(new Vector2(0f, min.Y + (amount * size.Y)), -Vector2.UnitY), null);
                break;
            case FillMethod.Radial360:
                var centre = min + (size / 2f);
                var turn = amount * MathF.Tau;
                Wedge(triangles, centre, 0f, MathF.Min(turn, MathF.PI), clockwise);
                if (turn > MathF.PI)
                {
                    Wedge(triangles, centre, MathF.PI, turn, clockwise);
                }

                break;
        }
    }

    /// <summary>The part between two rays from the top, at most half a turn apart.</summary>
    private void Wedge(TriangleList into, Vector2 centre, float from, float to, bool clockwise)
    {
        var side = clockwise ? 1f : -1f;
        var start = Direction(from, side);
        var end = Direction(to, side);
        // the clockwise side of the start ray and the counter-clockwise side of the end ray (mirrored when counter-clockwise)
        var afterStart = new HalfPlane(centre, side * new Vector2(start.Y, -start.X));
        var beforeEnd = new HalfPlane(centre, side * new Vector2(-end.Y, end.X));
        Clip(scratch, into, afterStart, beforeEnd);
    }

    /// <summary>The unit vector at an angle from straight up, turning clockwise when side is 1.</summary>
    private static Vector2 Direction(float angle, float side) => new(side * MathF.Sin(angle), MathF.Cos(angle));

    private void Clip(TriangleList from, TriangleList into, HalfPlane first, HalfPlane? second)
    {
        for (var t = 0; t < from.TriangleCount; t++)
        {
            polygonA[0] = from[t * 3];
            polygonA[1] = from[(t * 3) + 1];
            polygonA[2] = from[(t * 3) + 2];
            var n = ClipPolygon(polygonA, 3, polygonB, first);
            var result = polygonB;
            if (second is { } plane && n > 0)
            {
                n = ClipPolygon(polygonB, n, polygonA, plane);
                result = polygonA;
            }

            if (n >= 3)
            {
                into.AddFan(result.AsSpan(0, n), from.ShadeOf(t));
            }
        }
    }

    /// <summary>Sutherland–Hodgman against one half-plane.</summary>
    private static int ClipPolygon(Vector2[] input, int count, Vector2[] output, HalfPlane plane)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            var da = Vector2.Dot(plane.Normal, a - plane.Origin);
            var db = Vector2.Dot(plane.Normal, b - plane.Origin);
            if (da >= 0f)
            {
                output[n++] = a;
            }

            if ((da >= 0f) != (db >= 0f))
            {
                output[n++] = a + ((b - a) * (da / (da - db)));
            }
        }

        return n;
    }
}
