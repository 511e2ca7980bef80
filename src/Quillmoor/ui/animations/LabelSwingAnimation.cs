using Platform.Tweening;
using Platform.UI;

/// <summary>
/// Swings a label between two angles and back, for good. Each label draws its own pace, so
/// labels started together drift apart.
/// </summary>
public sealed class LabelSwingAnimation : Component
{
    public const float ShortestSwing = 3.5f;
    public const float LongestSwing = 4.5f;

    // authored: the two angles in degrees about the depth axis
    internal int start;
    internal int finish;

    internal Sequence? sequence;

    protected override void OnEnable()
    {
        if (sequence is not null)
        {
            return;
        }

        var d = World.Random.Range(ShortestSwing, LongestSwing);
        sequence = Tweens.Sequence();
        sequence.Append(Element.TweenRotation(finish, d).SetEase(Ease.InOutQuad))
            .Append(Element.TweenRotation(start, d).SetEase(Ease.InOutQuad))
            .Append(Element.TweenRotation(finish, d).SetEase(Ease.InOutQuad));
        sequence.SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => sequence?.Kill();
}
