/*
 * Builds a repeatable screen load for measuring frame cost. Build assembles each panel with its
 * title, tile grid and tweens, and only then attaches it to the canvas root. Tweens from the
 * tiles, panel opacity and title sequences gather in one list, which number tweens then top up to
 * 200. The returned counts describe what was created.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tweening;
using Platform.UI;

namespace FrameAlloc;

/// <summary>
/// A busy screen: panels with group opacity, grids of tiles, images and labels (some with the
/// size tag), buttons, and endless tweens of every kind, sequences with callbacks included.
/// </summary>
internal static class Scene
{
    public const int Panels = 10;
    public const int TilesPerPanel = 24;

    /// <summary>Builds the scene under the canvas; returns the number of elements and of running tweens.</summary>
    public static (int Elements, int Tweens) Build(World world)
    {
        var elements = 0;
        var tweens = new List<Tween>();
        var root = world.Canvas.Root;
        for (var p = 0; p < Panels; p++)
        {
            // Two panels per row, five rows: panel 3 lands at x 20 + 530 = 550 and y 20 + 380 =
            // 400.
            var panel = new Element($"panel{p}") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(20f + (p % 2 * 530f), 20f + (p / 2 * 380f)), SizeDelta = new Vector2(500f, 360f) };
            panel.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
            var group = panel.AddComponent<GroupOpacity>();
            elements++;

            var title = panel.AddChild("title");
            title.AddComponent<Label>().Text = $"Panel {p}<size=24>th";
            elements++;

            var grid = panel.AddChild("grid");
            grid.Stretch();
            var layout = grid.AddComponent<GridLayout>();
            // Six columns put 24 tiles in four rows: 470 wide and, with the top padding, 350 high,
            // inside the 500 by 360 panel.
            layout.Columns = 6;
            layout.CellSize = new Vector2(70f, 70f);
            layout.Spacing = new Vector2(10f, 10f);
            layout.PaddingTop = 40f;
            elements++;

            for (var t = 0; t < TilesPerPanel; t++)
            {
                var tile = grid.AddChild($"tile{t}");
                var image = tile.AddComponent<Image>();
                // The divisor matches TilesPerPanel, so red climbs from 0 to 23/24 while blue
                // falls from 1 to 1/24.
                image.Color = new Color(t / 24f, 0.5f, 1f - (t / 24f));
                if (t % 3 == 0)
                {
                    tile.AddComponent<Button>();
                }

                var label = tile.AddChild("label");
                // The numbers run from 1 to 2048 and start again at tile 12.
                label.AddComponent<Label>().Text = $"{1 << (t % 12)}<size=20>K";
                elements += 2;

                // As 24 is a multiple of 6, each panel gets the same mix: 16 tiles animate, and
                // those with remainder 4 or 5 stay still.
                switch ((p * TilesPerPanel) + t)
                {
                    case var k when k % 6 == 0:
                        tweens.Add(label.TweenScale(1.2f, 0.4f + (t * 0.01f)).SetLoops(-1, LoopType.Yoyo));
                        break;
                    case var k when k % 6 == 1:
                        tweens.Add(label.TweenRotation(180f, 2.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental));
                        break;
                    case var k when k % 6 == 2:
                        tweens.Add(image.TweenColor(Color.White, 0.7f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo));
                        break;
                    case var k when k % 6 == 3:
                        tweens.Add(label.TweenAnchorPos(new Vector2(0f, 10f), 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart));
                        break;
                    default:
                        break;
                }
            }

            tweens.Add(group.TweenAlpha(0.6f, 1.5f).SetEase(Ease.InOutBounce).SetLoops(-1, LoopType.Yoyo));
            // Declared inside the loop, so each panel's callback captures its own counter.
            var ticks = 0;
            var swing = Tweens.Sequence()
                .Append(title.TweenRotation(-5f, 0.3f).SetEase(Ease.InBack))
                .Append(title.TweenRotation(5f, 0.3f).SetEase(Ease.OutQuint))
                .AppendInterval(0.2f)
                .AppendCallback(() => ticks++);
            swing.SetLoops(-1);
            tweens.Add(swing);
            panel.SetParent(root);
        }

        // tweens of plain numbers fill up to the target, as counters and fills do
        var counters = new float[200];
        // Each panel adds 18 tweens, 180 in all, so this adds 20; the limit equals the length of
        // counters, which keeps the index in range.
        for (var i = 0; tweens.Count < 200; i++)
        {
            // Both lambdas need this copy: a for variable is shared by its closures, so they would
            // otherwise all use its final value.
            var at = i;
            tweens.Add(Tweens.To(() => counters[at], v => counters[at] = v, 100f, 1f + (i * 0.01f)).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Incremental));
        }

        // With the present constants this is 510 elements, 51 per panel, and 200 tweens.
        return (elements, tweens.Count);
    }
}
