/*
 * Componentwise Vector2 arithmetic with which ValueTween takes end minus start and scales it by
 * the eased fraction.
 */
using System.Numerics;

namespace Platform.Tweening;

public readonly struct Vector2Value : ITweenValue<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Scale(Vector2 a, float k) => a * k;
}
