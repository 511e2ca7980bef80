/*
 * Componentwise Vector3 arithmetic with which ValueTween takes end minus start and scales it by
 * the eased fraction.
 */
using System.Numerics;

namespace Platform.Tweening;

public readonly struct Vector3Value : ITweenValue<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 a, float k) => a * k;
}
