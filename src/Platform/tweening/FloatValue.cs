/*
 * Plain single-precision arithmetic for tweens; a factor outside 0..1 extrapolates instead of
 * clamping.
 */
namespace Platform.Tweening;

public readonly struct FloatValue : ITweenValue<float>
{
    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Scale(float a, float k) => a * k;
}
