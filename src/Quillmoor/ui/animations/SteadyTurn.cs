using Platform.Tweening;
using Platform.UI;

/// <summary>The endless half-turn every 2.5 s that the shine and the light decorations share.</summary>
internal static class SteadyTurn
{
    public const float HalfTurnSeconds = 2.5f;

    /// <summary>
    /// Each repetition adds the same half-turn again, so the element never jumps back. A half-turn
    /// has no shorter side; the tween's shortest mode picks one and keeps it.
    /// </summary>
    public static Tween Start(Element element) =>
        element.TweenRotation(180f, HalfTurnSeconds, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
}
