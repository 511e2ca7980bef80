using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>The hammer's idle swing while it is shown, and its strike.</summary>
public sealed class HammerAnimation : Component
{
    public const float StrikeDuration = 0.2f;

    private Sequence? sequence;

    /// <summary>Whether the idle swing is playing.</summary>
    public bool IsSwinging => sequence is { IsPlaying: true };

    protected override void Awake()
    {
        sequence = Tweens.Sequence();
        sequence.Append(Element.TweenRotation(-90f, 0.5f).SetEase(Ease.InBack))
            .Append(Element.TweenRotation(0f, 0.25f).SetEase(Ease.InQuad))
            .AppendInterval(1f);
        sequence.SetLoops(-1);
    }

    protected override void OnEnable() => sequence?.Restart();

    protected override void OnDisable() => sequence?.Pause();

    protected override void OnDestroy() => sequence?.Kill();

    /// <summary>Puts the swing back to its start and holds it there.</summary>
    public void Stop() => sequence?.Rewind();

    public void StartHit(Action onFinish) =>
        Element.TweenRotation(-90f, StrikeDuration).SetEase(Ease.InBack).OnComplete(onFinish);
}
