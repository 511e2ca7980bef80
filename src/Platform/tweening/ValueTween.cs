using System.Numerics;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Arithmetic on the values a tween can animate.</summary>
public interface ITweenValue<T>
{
    static abstract T Lerp(T a, T b, float t);

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Scale(T a, float k);
}

public readonly struct FloatValue : ITweenValue<float>
{
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Scale(float a, float k) => a * k;
}

public readonly struct Vector2Value : ITweenValue<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Scale(Vector2 a, float k) => a * k;
}

public readonly struct Vector3Value : ITweenValue<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 a, float k) => a * k;
}

public readonly struct ColorValue : ITweenValue<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}

/// <summary>How a rotation tween gets from its start angle to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The short way round, never more than half a turn.</summary>
    Shortest,

    /// <summary>The literal difference, so 0 to 360 is one full turn.</summary>
    FullTurn,
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T, TOps> : Tween
    where TOps : struct, ITweenValue<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endValue;
    private readonly Func<T, T, T>? adjustEnd;
    private T start = default!;
    private T change = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, T>? adjustEnd = null)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.adjustEnd = adjustEnd;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T, TOps> From(T value)
    {
        fromValue = value;
        hasFrom = true;
        return this;
    }

    private T fromValue = default!;
    private bool hasFrom;

    protected override void CaptureStart()
    {
        start = hasFrom ? fromValue : getter();
        var end = IsRelative ? TOps.Add(start, endValue) : endValue;
        if (adjustEnd is not null)
        {
            end = adjustEnd(start, end);
        }

        change = TOps.Subtract(end, start);
    }

    protected override void Apply(int loop, int increments, float eased)
    {
        var baseValue = increments == 0 ? start : TOps.Add(start, TOps.Scale(change, increments));
        setter(TOps.Add(baseValue, TOps.Scale(change, eased)));
    }
}
