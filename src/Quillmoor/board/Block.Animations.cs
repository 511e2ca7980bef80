using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The block's animations; their times pace the turn, so they are fixed here. A block object
/// lives through many turns (the board keeps spare ones), so each animation is made once and
/// replayed with its new values. An animation asked for while its last run still plays gets a
/// new one beside it, so both runs end and call back as they would have.
/// </summary>
public sealed partial class Block
{
    public const float MergeDuration = 0.2f;
    public const float DoubleDuration = 0.16f;
    public const float ZoomDuration = 0.25f;
    public const float DestroyDuration = 0.5f;

    private const float SelectionMargin = 20f;

    private ValueTween<Vector2, Vector2Value>? slide;
    private ValueTween<Vector2, Vector2Value>? trailGrowth;
    private ValueTween<Vector2, Vector2Value>? zoom;
    private ValueTween<Vector2, Vector2Value>? shrink;
    private Sequence? pop;
    private Flight? flight;

    /// <summary>
    /// Flies the block by <paramref name="offset"/> in 0.2 s, drawn as a streak that stretches along
    /// the flight for the first half and shrinks back for the second.
    /// </summary>
    public void MergeAnimation(Vector2 offset, Action? onFinish)
    {
        offset = new Vector2(MathF.Truncate(offset.X), MathF.Truncate(offset.Y));
        if (flight is not { Idle: true })
        {
            flight = new Flight(this);
        }

        flight.LabelWasShown = Text.Element.ActiveSelf;
        flight.GlossWasShown = Gloss is { ActiveSelf: true };
        flight.OnFinish = onFinish;
        Face.Enabled = false;
        Text.Element.SetActive(false);
        Gloss?.SetActive(false);
        var streak = MergeImage.Element;
        streak.SetActive(true);
        var angle = StreakAngle(offset);
        streak.Rotation = angle;
        var size = Element.Size;
        streak.SizeDelta = size;
        if (streakParts is { } parts)
        {
            // the head stays the block's own size and upright while the streak turns and stretches
            parts.Head.Rotation = -angle;
            parts.Head.SizeDelta = size;
            parts.Face.Sprite = Face.Sprite;
            parts.Label.Element.SetActive(flight.LabelWasShown);
        }

        var stretched = angle is 90f or 270f
            ? new Vector2(2f * size.X, size.Y)
            : new Vector2(offset.X != 0f ? 2f * size.X : size.X, offset.Y != 0f ? 2f * size.Y : size.Y);
        var start = Element.AnchoredPosition;
        flight.Play(start + (offset / 2f), stretched, start + offset, size);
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

    /// <summary>Slides the block to a place in its container, easing out, for a settle.</summary>
    public void SlideAnimation(Vector2 localPosition, float time, Action? onFinish)
    {
        var tween = Kept(this, ref slide, Element, static e => e.TweenLocalPosition(default, 0f));
        tween.ChangeEndValue(localPosition).SetDuration(time).SetEase(Ease.OutQuad).OnComplete(onFinish);
        tween.Replay();
    }

    /// <summary>A trail behind a settling block that grows over the slide and then disappears.</summary>
    public void TrailAnimation(float time, float size, float distance)
    {
        var trail = TrailImage.Element;
        trail.SetActive(true);
        var w = Element.Size.X;
        trail.AnchoredPosition = new Vector2(0f, w);
        trail.SizeDelta = new Vector2(w, 0f);
        var tween = Kept(this, ref trailGrowth, trail, static e => e.TweenSize(default, 0f));
        tween.ChangeEndValue(new Vector2(w, MathF.Abs(distance) + size))
            .SetDuration(time)
            .SetEase(Ease.OutQuad)
            .OnComplete(hideTrail ??= () => TrailImage.Element.SetActive(false));
        tween.Replay();
    }

    /// <summary>The pop of a raised block: up to 1.15 in 0.01 s, back to 1 in 0.15 s.</summary>
    public void DoubleAnimation(Action? onFinish)
    {
        if (!IsFree(pop))
        {
            pop = Tweens.Sequence();
            pop.Append(Element.TweenScale(1.15f, 0.01f).SetEase(Ease.InBack))
                .Append(Element.TweenScale(1f, 0.15f).SetEase(Ease.InBack));
            pop.SetAutoKill(false).SetTarget(this);
        }

        pop.OnComplete(onFinish);
        pop.Replay();
    }

    /// <summary>Grows the block in from a tenth of its size.</summary>
    public void ZoomAnimation(Action? onFinish = null)
    {
        Element.LocalScale = new Vector2(0.1f);
        var tween = Kept(this, ref zoom, Element, static e => e.TweenScale(1f, ZoomDuration));
        tween.SetEase(Ease.OutQuad).OnComplete(onFinish);
        tween.Replay();
    }

    /// <summary>Shrinks the block away; the caller removes it when it is gone.</summary>
    public void DestroyAnimation(Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        var tween = Kept(this, ref shrink, Element, static e => e.TweenScale(0.01f, DestroyDuration));
        tween.SetEase(Ease.OutQuad).OnComplete(onFinish);
        tween.Replay();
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

    /// <summary>
    /// Ends every animation of the block at once, calling nothing back. Each jumps to its end
    /// rather than being killed, so that the block keeps its animations for the next time it is
    /// used: a block taken off mid-animation (a preview replaced while it still zooms in) is
    /// reused without making new ones.
    /// </summary>
    private void StopAnimations()
    {
        Silence(slide);
        Silence(trailGrowth);
        Silence(zoom);
        Silence(shrink);
        Silence(pop);
        if (flight is { } f)
        {
            f.OnFinish = null;
            Silence(f.Sequence, keepCompletion: true);
        }
    }

    // the flight's own completion only puts the face back, which the rest after this does too
    private static void Silence(Tween? tween, bool keepCompletion = false)
    {
        if (tween is { IsKilled: false, IsComplete: false })
        {
            if (!keepCompletion)
            {
                tween.OnComplete(null);
            }

            tween.Complete();
        }
    }

    /// <summary>Whether a kept tween has ended its last run and may be replayed.</summary>
    private static bool IsFree([NotNullWhen(true)] Tween? tween) => tween is { IsKilled: false, IsComplete: true };

    /// <summary>The kept tween when its last run has ended; otherwise a new one, kept from now on.</summary>
    private static ValueTween<Vector2, Vector2Value> Kept(
        Block owner,
        ref ValueTween<Vector2, Vector2Value>? kept,
        Element target,
        Func<Element, ValueTween<Vector2, Vector2Value>> make)
    {
        if (!IsFree(kept))
        {
            kept = make(target);
            kept.SetAutoKill(false);

            // the block's own: what kills the tweens of its element (the rest of a reused block) leaves it be
            kept.SetTarget(owner);
        }

        return kept;
    }

    private void EndFlight(Flight ended)
    {
        MergeImage.Element.SetActive(false);
        Face.Enabled = true;
        Text.Element.SetActive(ended.LabelWasShown);
        Gloss?.SetActive(ended.GlossWasShown);
        var onFinish = ended.OnFinish;
        ended.OnFinish = null;
        onFinish?.Invoke();
    }

    /// <summary>One merge flight: the block's move out and in, with the streak's stretch and shrink.</summary>
    private sealed class Flight
    {
        private readonly ValueTween<Vector2, Vector2Value> halfway;
        private readonly ValueTween<Vector2, Vector2Value> stretch;
        private readonly ValueTween<Vector2, Vector2Value> arrival;
        private readonly ValueTween<Vector2, Vector2Value> shrink;

        public Flight(Block block)
        {
            const float Half = MergeDuration / 2f;
            var e = block.Element;
            var streak = block.MergeImage.Element;
            halfway = e.TweenAnchorPos(default, Half);
            stretch = streak.TweenSize(default, Half);
            arrival = e.TweenAnchorPos(default, Half);
            shrink = streak.TweenSize(default, Half);
            foreach (var step in (ReadOnlySpan<Tween>)[halfway, stretch, arrival, shrink])
            {
                step.SetEase(Ease.OutQuad);
            }

            Sequence = Tweens.Sequence();
            Sequence.Append(halfway).Join(stretch).Append(arrival).Join(shrink);
            Sequence.SetAutoKill(false).SetTarget(block).OnComplete(() => block.EndFlight(this));
        }

        public Sequence Sequence { get; }

        public bool LabelWasShown { get; set; }

        public bool GlossWasShown { get; set; }

        public Action? OnFinish { get; set; }

        public bool Idle => IsFree(Sequence);

        public void Play(Vector2 middle, Vector2 stretched, Vector2 end, Vector2 size)
        {
            halfway.ChangeEndValue(middle);
            stretch.ChangeEndValue(stretched);
            arrival.ChangeEndValue(end);
            shrink.ChangeEndValue(size);
            Sequence.Replay();
        }
    }
}
