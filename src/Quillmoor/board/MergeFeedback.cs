using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// What a player sees answer a merge, drawn over the board and never part of the turn: a ring
/// that swells and fades round the merged block as it pops, the points the merge earned rising
/// from it, and, for a block higher than any other on the board, a burst of sparks behind it.
/// Nothing here calls back or draws on the game's random numbers, so the turn plays as before.
/// Its pieces are kept and reused, so a long game makes no more of them than one busy step.
/// </summary>
public sealed class MergeFeedback : Component
{
    public const float RingDuration = 0.3f;
    public const float PointsDuration = 0.75f;
    public const float BurstDuration = 0.5f;
    public const int Sparks = 12;

    private const float PointsRise = 110f;
    private const float BurstReach = 170f;

    private readonly Stack<Element> spareRings = new();
    private readonly Stack<Element> sparePoints = new();
    private readonly Stack<Element> spareSparks = new();
    private readonly Stack<Element> spareGlows = new();

    /// <summary>Drawn under the blocks: the burst behind a new top block.</summary>
    internal Element? back;

    /// <summary>Drawn over the blocks: the ring and the points.</summary>
    internal Element? front;

    /// <summary>The merged block has its new power and starts its pop.</summary>
    public void Landed(Block block, string points, bool newTop)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (front is null || back is null)
        {
            return;
        }

        var at = block.Element.WorldPosition;
        var side = block.Element.Size.X;
        Ring(at, side, block.TileColor);
        Points(at, side, points);
        if (newTop)
        {
            Burst(at, side, block.TileColor);
        }
    }

    private void Ring(Vector2 at, float side, Color color)
    {
        var ring = Take(spareRings, front!, "Ring", static e =>
        {
            var image = e.AddComponent<Image>();
            image.Shape = ImageShape.RoundedRectangle;
            image.OutlineWidth = 8f;
            image.RaycastTarget = false;
        });
        ring.WorldPosition = at;
        ring.SizeDelta = new Vector2(side);
        ring.LocalScale = Vector2.One;
        var image = ring.GetComponent<Image>()!;
        image.CornerRadius = ScreenLook.BlockRadius + 4f;
        image.Color = Color.Lerp(color, Color.White, 0.5f) with { A = 0.9f };
        ring.TweenScale(1.45f, RingDuration).SetEase(Ease.OutQuad);
        image.TweenFade(0f, RingDuration).SetEase(Ease.OutQuad).OnComplete(() => Put(spareRings, ring));
    }

    private void Points(Vector2 at, float side, string points)
    {
        var label = Take(sparePoints, front!, "Points", static e =>
        {
            e.SizeDelta = new Vector2(300f, 80f);
            e.AddComponent<GroupOpacity>();

            // a dark copy just under the figure keeps it readable over any tile
            var shade = e.AddChild("Shade").Stretch();
            shade.AnchoredPosition = new Vector2(0f, -5f);
            var under = shade.AddComponent<Label>();
            under.Color = Theme.BackgroundBottom with { A = 0.85f };
            var figure = e.AddChild("Figure").Stretch().AddComponent<Label>();
            figure.Color = Theme.Gold;
            foreach (var text in (ReadOnlySpan<Label>)[under, figure])
            {
                text.FontSize = 58f;
                text.Bold = true;
                text.WordWrap = false;
            }
        });

        // it starts just over the block's top edge, clear of its number, and rises
        label.WorldPosition = at + new Vector2(0f, (side / 2f) + 20f);
        label.Find("Shade")!.GetComponent<Label>()!.Text = points;
        label.Find("Figure")!.GetComponent<Label>()!.Text = points;

        var group = label.GetComponent<GroupOpacity>()!;
        group.Alpha = 1f;
        var start = label.AnchoredPosition;
        label.TweenAnchorPos(start + new Vector2(0f, PointsRise), PointsDuration).SetEase(Ease.OutQuad);
        var fade = Tweens.Sequence();
        fade.AppendInterval(PointsDuration * 0.45f)
            .Append(group.TweenAlpha(0f, PointsDuration * 0.55f).SetEase(Ease.InQuad))
            .OnComplete(() => Put(sparePoints, label));
    }

    private void Burst(Vector2 at, float side, Color color)
    {
        var glow = Take(spareGlows, back!, "Glow", static e =>
        {
            var image = e.AddComponent<Image>();
            image.Shape = ImageShape.Ellipse;
            image.RaycastTarget = false;
        });
        glow.WorldPosition = at;
        glow.SizeDelta = new Vector2(side);
        glow.LocalScale = Vector2.One;
        var disc = glow.GetComponent<Image>()!;
        disc.Shape = ImageShape.Ellipse;
        disc.OutlineWidth = 0f;
        disc.Color = Color.Lerp(color, Color.White, 0.6f) with { A = 0.7f };
        glow.TweenScale(2.4f, BurstDuration).SetEase(Ease.OutQuad);
        disc.TweenFade(0f, BurstDuration).SetEase(Ease.InQuad).OnComplete(() => Put(spareGlows, glow));

        // evenly round the block, long and short rays in turn: no dice, so every burst is the same
        for (var k = 0; k < Sparks; k++)
        {
            var spark = Take(spareSparks, back!, "Spark", static e =>
            {
                e.SizeDelta = new Vector2(26f);
                var image = e.AddComponent<Image>();
                image.Shape = ImageShape.Ellipse;
                image.RaycastTarget = false;
            });
            spark.WorldPosition = at;
            var angle = k * MathF.Tau / Sparks;
            var reach = (side / 2f) + (BurstReach * (k % 2 == 0 ? 1f : 0.7f));
            var image = spark.GetComponent<Image>()!;
            image.Color = k % 2 == 0 ? Theme.Gold : Color.White;
            spark.LocalScale = Vector2.One;
            var end = spark.AnchoredPosition + (reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            spark.TweenAnchorPos(end, BurstDuration).SetEase(Ease.OutQuad);
            spark.TweenScale(0.3f, BurstDuration).SetEase(Ease.InQuad);
            image.TweenFade(0f, BurstDuration).SetEase(Ease.InQuad).OnComplete(() => Put(spareSparks, spark));
        }
    }

    private static Element Take(Stack<Element> spares, Element layer, string name, Action<Element> make)
    {
        if (spares.Count > 0)
        {
            var kept = spares.Pop();
            kept.SetActive(true);
            return kept;
        }

        var e = new Element(name) { Anchor = new Vector2(0.5f), Pivot = new Vector2(0.5f) };
        e.SetParent(layer);
        make(e);
        return e;
    }

    private static void Put(Stack<Element> spares, Element e)
    {
        e.SetActive(false);
        spares.Push(e);
    }
}
