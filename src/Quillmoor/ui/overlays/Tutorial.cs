using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The first-game overlay: a pulsing circle over the board and a hand that slides down and back.
/// Its loops are built the first time it is shown and run from then on, hidden or not.
/// </summary>
public sealed class Tutorial : Component
{
    public const float PulseScale = 1.2f;
    public const float HandTravel = 100f;
    public const float HalfLoop = 0.5f;

    // authored
    internal Element? circle;
    internal Element? hand;

    private Sequence? circleLoop;
    private Sequence? handLoop;

    protected override void OnEnable()
    {
        if (circle is not null && circleLoop is null)
        {
            circleLoop = Tweens.Sequence();
            circleLoop.Append(circle.TweenScale(PulseScale, HalfLoop).SetEase(Ease.OutQuad))
                .Append(circle.TweenScale(1f, HalfLoop).SetEase(Ease.OutQuad));
            circleLoop.SetLoops(-1);
        }

        if (hand is not null && handLoop is null)
        {
            // the way back ends on the place read now, so the hand never drifts
            var rest = hand.AnchoredPosition;
            handLoop = Tweens.Sequence();
            handLoop.Append(hand.TweenAnchorPos(rest - new Vector2(0f, HandTravel), HalfLoop).SetEase(Ease.OutQuad))
                .Append(hand.TweenAnchorPos(rest, HalfLoop).SetEase(Ease.OutQuad));
            handLoop.SetLoops(-1);
        }
    }

    protected override void OnDestroy()
    {
        circleLoop?.Kill();
        handLoop?.Kill();
    }
}
