using Platform.Tweening;

namespace Platform.Tests;

/// <summary>Tweens with a straight ease, whose values at any time are easy to work out by hand.</summary>
internal static class LinearTweens
{
    public static ValueTween<float, FloatValue> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        (ValueTween<float, FloatValue>)Tweens.To(get, set, end, duration).SetEase(Ease.Linear);
}
