/*
 * Animates a row of number tiles used as artwork in the full-window ads and the banner. Build
 * makes the row, hands its blocks to one component and paints them before the row joins its
 * parent; from then on Update moves the blocks each frame and repaints them when a step is due. A
 * tile's colour and number both follow from firstPower and the tile's index, so advancing that one
 * field shifts the whole row.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Ads;

/// <summary>
/// The local ads' own artwork: a row of coloured number blocks that bob and double their
/// numbers once a second, wrapping back to 2.
/// </summary>
internal sealed class AdShowcase : Component
{
    /// <summary>
    /// The highest exponent shown, 2 to the 11th being 2048. Palette must hold this many colours,
    /// because Paint indexes it by power minus one.
    /// </summary>
    private const int MaxPower = 11;
    private const float StepSeconds = 1f;
    private const float BobHeight = 14f;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#E8D5B7"),
        Color.FromHex("#F2B66D"),
        Color.FromHex("#F28C5C"),
        Color.FromHex("#E85D75"),
        Color.FromHex("#C2549D"),
        Color.FromHex("#8A5CC2"),
        Color.FromHex("#5C74D6"),
        Color.FromHex("#4AA3D9"),
        Color.FromHex("#46C2B0"),
        Color.FromHex("#6CC26A"),
        Color.FromHex("#B8C94A"),
    ];

    private readonly List<(Element Block, Image Tile, Label Number)> blocks = [];
    /// <summary>
    /// Exponent of the leftmost block, kept from 1 to MaxPower.
    /// </summary>
    private int firstPower = 1;
    private float sinceStep;
    private float time;

    /// <summary>Builds a showcase of <paramref name="count"/> blocks of <paramref name="size"/> units under <paramref name="parent"/>.</summary>
    public static Element Build(Element parent, string name, int count, float size, float gap)
    {
        // Gaps lie only between blocks: 5 blocks of 160 with gaps of 24 give 800 + 96 = 896. Block
        // i starts at i * 184 from the row's left edge.
        var row = new Element(name) { SizeDelta = new Vector2((count * size) + ((count - 1) * gap), size) };
        var showcase = new AdShowcase();
        for (var i = 0; i < count; i++)
        {
            var block = new Element($"{name}Block{i}")
            {
                Anchor = new Vector2(0f, 0.5f),
                Pivot = new Vector2(0f, 0.5f),
                AnchoredPosition = new Vector2(i * (size + gap), 0f),
                SizeDelta = new Vector2(size, size),
            };
            block.SetParent(row);
            var tile = block.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = size * 0.18f, RaycastTarget = false });
            var label = block.AddChild("Number");
            label.Stretch();
            var number = label.AddComponent(new Label { FontSize = size * 0.38f, Bold = true, WordWrap = false, ShrinkToFit = true });
            showcase.blocks.Add((block, tile, number));
        }

        // Painting now gives the tiles their colours and numbers before the first Update.
        showcase.Paint();
        row.AddComponent(showcase);
        row.SetParent(parent);
        return row;
    }

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        time += dt;
        sinceStep += dt;
        if (sinceStep >= StepSeconds)
        {
            // Subtracting the step instead of setting zero keeps the remainder, so 1.02 seconds
            // leaves 0.02 and the rhythm does not drift. A frame advances at most one step; any
            // further whole seconds are worked off in the following frames.
            sinceStep -= StepSeconds;
            // The remainder is taken before adding one, so 11 goes to 1 and never to 0.
            firstPower = (firstPower % MaxPower) + 1;
            Paint();
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i].Block;
            // Only Y changes, so the X set in Build stays. Each block runs 0.8 radians ahead of
            // its left neighbour, which makes the bobbing travel along the row as a wave.
            block.AnchoredPosition = block.AnchoredPosition with { Y = MathF.Sin((time * 3f) + (i * 0.8f)) * BobHeight };
        }
    }

    private void Paint()
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            // Shifting to a zero base and back wraps the exponent within 1 to 11: with firstPower
            // 9, block 4 gets (12 % 11) + 1 = 2 and shows 4.
            var power = ((firstPower + i - 1) % MaxPower) + 1;
            var (_, tile, number) = blocks[i];
            tile.Color = Palette[power - 1];
            // The tiles showing 2 and 4 get dark digits, the others white.
            number.Color = power <= 2 ? Color.FromHex("#5A4630") : Color.White;
            number.Text = (1 << power).ToString(CultureInfo.InvariantCulture);
        }
    }
}
