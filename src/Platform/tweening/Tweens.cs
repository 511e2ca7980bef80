using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Tweens of the running world's elements and values; each returns the new tween, already playing.</summary>
public static class Tweens
{
    private static TweenManager Manager => World.Current.Tweens;

    public static Sequence Sequence() => Manager.Sequence();

    public static Tween Interval(float seconds) => Manager.Interval(seconds);

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static ValueTween<float, FloatValue> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.Add(new ValueTween<float, FloatValue>(getter, setter, end, duration));

    public static ValueTween<Vector2, Vector2Value> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.Add(new ValueTween<Vector2, Vector2Value>(getter, setter, end, duration));

    public static ValueTween<Vector3, Vector3Value> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.Add(new ValueTween<Vector3, Vector3Value>(getter, setter, end, duration));

    public static ValueTween<Color, ColorValue> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager.Add(new ValueTween<Color, ColorValue>(getter, setter, end, duration));

    public static Tween TweenAnchorPos(this Element e, Vector2 end, float duration) =>
        To(() => e.AnchoredPosition, v => e.AnchoredPosition = v, end, duration).SetTarget(e);

    public static Tween TweenAnchorPosX(this Element e, float end, float duration) =>
        To(() => e.AnchoredPosition.X, v => e.AnchoredPosition = e.AnchoredPosition with { X = v }, end, duration).SetTarget(e);

    public static Tween TweenAnchorPosY(this Element e, float end, float duration) =>
        To(() => e.AnchoredPosition.Y, v => e.AnchoredPosition = e.AnchoredPosition with { Y = v }, end, duration).SetTarget(e);

    public static Tween TweenLocalPosition(this Element e, Vector2 end, float duration) =>
        To(() => e.LocalPosition, v => e.LocalPosition = v, end, duration).SetTarget(e);

    /// <summary>Moves the element's pivot to a canvas position.</summary>
    public static Tween TweenPosition(this Element e, Vector2 end, float duration) =>
        To(() => e.WorldPosition, v => e.WorldPosition = v, end, duration).SetTarget(e);

    public static Tween TweenSize(this Element e, Vector2 end, float duration) =>
        To(() => e.SizeDelta, v => e.SizeDelta = v, end, duration).SetTarget(e);

    public static Tween TweenScale(this Element e, Vector2 end, float duration) =>
        To(() => e.LocalScale, v => e.LocalScale = v, end, duration).SetTarget(e);

    public static Tween TweenScale(this Element e, float end, float duration) => e.TweenScale(new Vector2(end, end), duration);

    /// <summary>Turns the element about z to <paramref name="degrees"/>.</summary>
    public static Tween TweenRotation(this Element e, float degrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var tween = new ValueTween<float, FloatValue>(() => e.Rotation, v => e.Rotation = v, degrees, duration, mode == RotateMode.Shortest ? ShortestEnd : null);
        return Manager.Add(tween).SetTarget(e);
    }

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        To(() => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration).SetTarget(g);

    public static Tween TweenAlpha(this GroupOpacity g, float alpha, float duration) =>
        To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static Tween TweenFill(this Image image, float amount, float duration) =>
        To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    private static float ShortestEnd(float start, float end)
    {
        var diff = (end - start) % 360f;
        if (diff > 180f)
        {
            diff -= 360f;
        }
        else if (diff < -180f)
        {
            diff += 360f;
        }

        return start + diff;
    }
}
