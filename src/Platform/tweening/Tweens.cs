using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>
/// Tweens of the elements and values of the world being run on the calling thread; each
/// returns the new tween, already playing, with the <see cref="Ease.OutQuad"/> ease until told
/// otherwise. The element, graphic or group is the tween's target, so <see cref="Kill"/> of it
/// stops them all.
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => World.Current.Tweens;

    public static Sequence Sequence() => Manager.Sequence();

    public static Tween Interval(float seconds) => Manager.Interval(seconds);

    /// <summary>Kills every top-level tween of the target (not steps inside sequences); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static ValueTween<float, FloatValue> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.Add(new ValueTween<float, FloatValue>(getter, setter, end, duration));

    public static ValueTween<double, DoubleValue> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Manager.Add(new ValueTween<double, DoubleValue>(getter, setter, end, duration));

    public static ValueTween<Vector2, Vector2Value> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.Add(new ValueTween<Vector2, Vector2Value>(getter, setter, end, duration));

    public static ValueTween<Vector3, Vector3Value> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.Add(new ValueTween<Vector3, Vector3Value>(getter, setter, end, duration));

    public static ValueTween<Color, ColorValue> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager.Add(new ValueTween<Color, ColorValue>(getter, setter, end, duration));

    public static ValueTween<Vector2, Vector2Value> TweenAnchorPos(this Element e, Vector2 end, float duration) =>
        Targeted(To(() => e.AnchoredPosition, v => e.AnchoredPosition = v, end, duration), e);

    public static ValueTween<float, FloatValue> TweenAnchorPosX(this Element e, float end, float duration) =>
        Targeted(To(() => e.AnchoredPosition.X, v => e.AnchoredPosition = e.AnchoredPosition with { X = v }, end, duration), e);

    public static ValueTween<float, FloatValue> TweenAnchorPosY(this Element e, float end, float duration) =>
        Targeted(To(() => e.AnchoredPosition.Y, v => e.AnchoredPosition = e.AnchoredPosition with { Y = v }, end, duration), e);

    public static ValueTween<Vector2, Vector2Value> TweenLocalPosition(this Element e, Vector2 end, float duration) =>
        Targeted(To(() => e.LocalPosition, v => e.LocalPosition = v, end, duration), e);

    /// <summary>Moves the element's pivot to a canvas position.</summary>
    public static ValueTween<Vector2, Vector2Value> TweenPosition(this Element e, Vector2 end, float duration) =>
        Targeted(To(() => e.WorldPosition, v => e.WorldPosition = v, end, duration), e);

    /// <summary>Changes the rectangle's size (whatever its anchors).</summary>
    public static ValueTween<Vector2, Vector2Value> TweenSize(this Element e, Vector2 end, float duration) =>
        Targeted(To(() => e.Size, v => e.Size = v, end, duration), e);

    public static ValueTween<Vector2, Vector2Value> TweenScale(this Element e, Vector2 end, float duration) =>
        Targeted(To(() => e.LocalScale, v => e.LocalScale = v, end, duration), e);

    public static ValueTween<Vector2, Vector2Value> TweenScale(this Element e, float end, float duration) => e.TweenScale(new Vector2(end, end), duration);

    /// <summary>
    /// Turns the element about z to <paramref name="degrees"/>: the short way round
    /// (<see cref="RotateMode.Shortest"/>) or by the literal difference
    /// (<see cref="RotateMode.FullTurn"/>). Made relative, it turns by <paramref name="degrees"/>
    /// in either mode.
    /// </summary>
    public static ValueTween<float, FloatValue> TweenRotation(this Element e, float degrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var tween = new ValueTween<float, FloatValue>(() => e.Rotation, v => e.Rotation = v, degrees, duration, mode == RotateMode.Shortest ? ShortestEnd : null);
        return Targeted(Manager.Add(tween), e);
    }

    public static ValueTween<Color, ColorValue> TweenColor(this Graphic g, Color end, float duration) =>
        Targeted(To(() => g.Color, v => g.Color = v, end, duration), g);

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static ValueTween<float, FloatValue> TweenFade(this Graphic g, float alpha, float duration) =>
        Targeted(To(() => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration), g);

    public static ValueTween<float, FloatValue> TweenAlpha(this GroupOpacity g, float alpha, float duration) =>
        Targeted(To(() => g.Alpha, v => g.Alpha = v, alpha, duration), g);

    public static ValueTween<float, FloatValue> TweenFill(this Image image, float amount, float duration) =>
        Targeted(To(() => image.FillAmount, v => image.FillAmount = v, amount, duration), image);

    private static T Targeted<T>(T tween, object target)
        where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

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
