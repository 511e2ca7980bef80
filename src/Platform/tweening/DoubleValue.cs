/*
 * Plain double arithmetic for tweens; the float factor widens to double before multiplying.
 */
namespace Platform.Tweening;

public readonly struct DoubleValue : ITweenValue<double>
{
    public static double Add(double a, double b) => a + b;

    public static double Subtract(double a, double b) => a - b;

    public static double Scale(double a, float k) => a * k;
}
