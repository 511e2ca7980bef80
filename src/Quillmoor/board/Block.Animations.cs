using System.Numerics;
using Platform.Tweening;

namespace Quillmoor;

/// <summary>The block's animations; their times pace the turn, so they are fixed here.</summary>
public sealed partial class Block
{
    public const float MergeDuration = 0.2f;
    public const float DoubleDuration = 0.16f;
    public const float ZoomDuration = 0.25f;
    public const float DestroyDuration = 0.5f;

    private const float SelectionMargin = 20f;

    /// <summary>
    /// Flies the block by <paramref name="offset"/> in 0.2 s, drawn as a streak that stretches along
    /// the flight for the first half and shrinks back for the second.
    /// </summary>
    public void MergeAnimation(Vector2 offset, Action? onFinish)
    {
        offset = new Vector2(MathF.Truncate(offset.X), MathF.Truncate(offset.Y));
        var labelWasShown = Text.Element.ActiveSelf;
        var glossWasShown = Gloss is { ActiveSelf: true };
        Face.Enabled = false;
        Text.Element.SetActive(false);
        Gloss?.SetActive(false);
        var streak = MergeImage.Element;
        streak.SetActive(true);
        var angle = StreakAngle(offset);
        streak.Rotation = angle;
        var size = Element.Size;
        streak.SizeDelta = size;
        var stretched = angle is 90f or 270f
            ? new Vector2(2f * size.X, size.Y)
            : new Vector2(offset.X != 0f ? 2f * size.X : size.X, offset.Y != 0f ? 2f * size.Y : size.Y);
        var start = Element.AnchoredPosition;
        var half = MergeDuration / 2f;
        var sequence = Tweens.Sequence();
        sequence.Append(Element.TweenAnchorPos(start + (offset / 2f), half).SetEase(Ease.OutQuad))
            .Join(streak.TweenSize(stretched, half).SetEase(Ease.OutQuad))
            .Append(Element.TweenAnchorPos(start + offset, half).SetEase(Ease.OutQuad))
            .Join(streak.TweenSize(size, half).SetEase(Ease.OutQuad));
        sequence.OnComplete(() =>
        {
            streak.SetActive(false);
            Face.Enabled = true;
            Text.Element.SetActive(labelWasShown);
            Gloss?.SetActive(glossWasShown);
            onFinish?.Invoke();
        });
    }

    /// <summary>Degrees from +x to the flight: right 0, up 90, left 180, and 270 for anything downward.</summary>
    internal static float StreakAngle(Vector2 offset)
    {
        if (offset.Y < 0f)
        {
            return 270f;
        }

        if (offset.X == 0f)
        {
            return offset.Y > 0f ? 90f : 0f;
        }

        return (float)(Math.Acos(offset.X / offset.Length()) * (180.0 / Math.PI));
    }

    /// <summary>A trail behind a settling block that grows over the slide and then disappears.</summary>
    public void TrailAnimation(float time, float size, float distance)
    {
        var trail = TrailImage.Element;
        trail.SetActive(true);
        var w = Element.Size.X;
        trail.AnchoredPosition = new Vector2(0f, w);
        trail.SizeDelta = new Vector2(w, 0f);
        trail.TweenSize(new Vector2(w, MathF.Abs(distance) + size), time)
            .SetEase(Ease.OutQuad)
            .OnComplete(hideTrail ??= () => TrailImage.Element.SetActive(false));
    }

    /// <summary>The pop of a raised block: up to 1.15 in 0.01 s, back to 1 in 0.15 s.</summary>
    public void DoubleAnimation(Action? onFinish)
    {
        var sequence = Tweens.Sequence();
        sequence.Append(Element.TweenScale(1.15f, 0.01f).SetEase(Ease.InBack))
            .Append(Element.TweenScale(1f, 0.15f).SetEase(Ease.InBack));
        sequence.OnComplete(onFinish);
    }

    /// <summary>Grows the block in from a tenth of its size.</summary>
    public void ZoomAnimation(Action? onFinish = null)
    {
        Element.LocalScale = new Vector2(0.1f);
        Element.TweenScale(1f, ZoomDuration).SetEase(Ease.OutQuad).OnComplete(onFinish);
    }

    /// <summary>Shrinks the block away; the caller removes it when it is gone.</summary>
    public void DestroyAnimation(Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        Element.TweenScale(0.01f, DestroyDuration).SetEase(Ease.OutQuad).OnComplete(onFinish);
    }

    public void EnableSelectAnimation(bool enabled)
    {
        if (frameAnimation is null)
        {
            return;
        }

        frameAnimation.SetActive(enabled);
        if (enabled)
        {
            frameAnimation.Size = Element.Size + new Vector2(SelectionMargin);
        }
    }
}
