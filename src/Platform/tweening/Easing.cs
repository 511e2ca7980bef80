/*
 * Maps a tween's linear progress to an eased fraction. Evaluate settles both ends first, then
 * picks a formula by ease; InOutBounce builds both its halves from OutBounce. Nothing is stored
 * between calls.
 */
namespace Platform.Tweening;

/// <summary>The standard published easing formulas (Penner's), t in 0..1.</summary>
public static class Easing
{
    /// <summary>
    /// Pulls the Back curves outside 0..1: InBack at t = 0.5 gives about -0.088, OutBack about
    /// 1.088, so setters must accept overshoot.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased fraction; exactly 0 at t = 0 and exactly 1 at t = 1, for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Out-of-range progress is clamped here, before the ease is looked at, so an undefined
        // ease throws only strictly between the ends.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.OutQuint:
                {
                    var u = t - 1f;
                    return (u * u * u * u * u) + 1f;
                }

            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
                }

            case Ease.InOutBounce:
                // The first half is the bounce flipped and halved: t = 0.25 takes OutBounce(0.5) =
                // 0.765625 and gives about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (OutBounce((2f * t) - 1f) * 0.5f) + 0.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    private static float OutBounce(float t)
    {
        // N1 is D1 squared, so the first arc reaches 1 exactly at t = 1 / D1.
        const float N1 = 7.5625f;
        const float D1 = 2.75f;
        if (t < 1f / D1)
        {
            return N1 * t * t;
        }

        if (t < 2f / D1)
        {
            // Centres the arc on its lowest point, 0.75; half a D1-th either side adds 0.25,
            // meeting its neighbours at 1.
            t -= 1.5f / D1;
            return (N1 * t * t) + 0.75f;
        }

        if (t < 2.5f / D1)
        {
            t -= 2.25f / D1;
            return (N1 * t * t) + 0.9375f;
        }

        t -= 2.625f / D1;
        return (N1 * t * t) + 0.984375f;
    }
}
