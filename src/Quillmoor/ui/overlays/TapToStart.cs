using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The overlay over a saved game: its label pulses until the player taps. The loop is built the
/// first time the overlay is shown and runs from then on, hidden or not.
/// </summary>
public sealed class TapToStart : Component
{
    public const float PulseScale = 1.1f;
    public const float HalfLoop = 1f;

    private Sequence? loop;

    protected override void OnEnable()
    {
        if (loop is not null || Element.GetComponentInChildren<Label>(includeInactive: true) is not { } label)
        {
            return;
        }

        var e = label.Element;
        loop = Tweens.Sequence();
        loop.Append(e.TweenScale(PulseScale, HalfLoop).SetEase(Ease.OutQuad))
            .Append(e.TweenScale(1f, HalfLoop).SetEase(Ease.InQuad));
        loop.SetLoops(-1);
    }

    protected override void OnDestroy() => loop?.Kill();
}
