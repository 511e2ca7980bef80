/*
 * Drives a showcase block through one endless tween sequence built in Start, with CountLoop called
 * near the end of each round to update the number, counter and stripes. The block must be set,
 * placed and coloured before Start, which takes its position and colour as the state to return to.
 */
using System.Globalization;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>
/// A block that moves, turns, pulses and changes colour in one sequence; each loop doubles the
/// number on it and shifts its stripes.
/// </summary>
internal sealed class LoopingSequence : Component
{
    /// <summary>
    /// 1048576: starting from 2, the number reaches it after 19 loops, and the 20th sets it back to
    /// 2.
    /// </summary>
    private const long Largest = 1 << 20;

    private Sequence? run;
    private int loops;
    private long value = 2;

    public Image? Block { get; set; }
    public Label? Value { get; set; }
    public Label? Counter { get; set; }
    public StripeTexture? Stripes { get; set; }
    public float Reach { get; set; } = 115f;

    protected override void Start()
    {
        if (Block is null)
        {
            return;
        }

        var e = Block.Element;
        var home = e.AnchoredPosition.X;
        var warm = Block.Color;
        var cool = ShowcasePalette.Rows[5];
        run = Tweens.Sequence();
        // Each Join runs beside the Append before it, with equal durations. The block ends at
        // home, unturned, at scale 1 and in its first colour, so the next loop starts without a
        // jump.
        run.Append(e.TweenAnchorPosX(home + Reach, 0.7f).SetEase(Ease.OutBack))
            .Join(e.TweenRotation(-90f, 0.7f))
            .Append(e.TweenScale(1.3f, 0.22f))
            .Append(e.TweenScale(1f, 0.22f).SetEase(Ease.InQuad))
            .Append(Block.TweenColor(cool, 0.35f))
            .Append(e.TweenAnchorPosX(home - Reach, 1f).SetEase(Ease.InOutQuad))
            .Join(e.TweenRotation(90f, 1f))
            .Append(e.TweenAnchorPosX(home, 0.6f).SetEase(Ease.OutQuint))
            .Join(e.TweenRotation(0f, 0.6f))
            .Join(Block.TweenColor(warm, 0.6f))
            .AppendCallback(CountLoop)
            .AppendInterval(0.3f);
        run.SetLoops(-1);
    }

    private void CountLoop()
    {
        loops++;
        value = value >= Largest ? 2 : value * 2;
        // Shift receives the running total of loops, not a step of one.
        Stripes?.Shift(loops);
        if (Value is not null)
        {
            Value.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (Counter is not null)
        {
            Counter.Text = loops == 1 ? "1 loop" : loops.ToString(CultureInfo.InvariantCulture) + " loops";
        }
    }

    protected override void OnDestroy() => run?.Kill();
}
