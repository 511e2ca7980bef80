namespace Platform.Tweening;

/// <summary>Arithmetic on the values a tween can animate.</summary>
public interface ITweenValue<T>
{
    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Scale(T a, float k);
}
