using System.Globalization;
using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// One numbered block on the board or in a preview: its power, its return mark and its face.
/// Its value is 2 raised to its power, held as a double because the top power does not fit a long.
/// </summary>
public sealed partial class Block : Component
{
    /// <summary>The top power; its face is a sprite instead of a number.</summary>
    public const int MaxPowerNumber = 120;

    /// <summary>The child that lays a soft gloss over the face's upper half.</summary>
    public const string GlossName = "Gloss";

    /// <summary>The flight streak's fading steps behind the flying block, and their names' stem.</summary>
    public const int TailSteps = 4;

    public const string TailStepName = "Tail";

    /// <summary>The streak's child that shows the flying block itself, its number upright.</summary>
    public const string HeadName = "Head";

    private const float LabelFontSize = 56f;

    /// <summary>How far the face's gradient runs from its tile colour, for a gentle depth.</summary>
    internal const float FaceShade = 0.22f;

    /// <summary>Authored: the selection frame shown while the block is picked for a swap.</summary>
    internal Element? frameAnimation;

    /// <summary>Authored: the face of the top power.</summary>
    internal Sprite? infinitySprite;

    /// <summary>Turns a block value into its label; the game plugs in its number formatting.</summary>
    internal Func<double, string> labelFormatter = PlainLabel;

    private Image? image;
    private Label? text;
    private Image? mergeImage;
    private Image? trailImage;
    private Element? gloss;
    private bool glossLooked;
    private Action? hideTrail;
    private AuthoredLook? authored;
    private StreakParts? streakParts;

    public int PowerNumber { get; set; }

    public double Number => Math.ScaleB(1.0, PowerNumber);

    /// <summary>Marks the block that the last drop placed, which the return power-up may take back.</summary>
    public bool ReturnFlag { get; set; }

    /// <summary>The block's label text as drawn.</summary>
    public string LabelText => Text.Text;

    public bool IsLabelShown => Text.Element.ActiveSelf;

    public Sprite? FaceSprite => Face.Sprite;

    public Color TileColor => Face.Color;

    public bool IsSelected => frameAnimation is { ActiveSelf: true };

    /// <summary>Whether the object rests among the board's spare blocks, off the board, waiting to be reused.</summary>
    public bool IsSpare { get; private set; }

    private Image Face => image ??= Element.GetComponent<Image>() ?? throw MissingPart("face image");

    // the streak's head has a label of its own, so the block's is the child "Text" when there is one
    private Label Text => text ??= Element.Find("Text")?.GetComponent<Label>() ?? Element.GetComponentInChildren<Label>(includeInactive: true) ?? throw MissingPart("label");

    private Image MergeImage => mergeImage ??= Element.Find("Merge")?.GetComponent<Image>() ?? throw MissingPart("\"Merge\" image");

    private Image TrailImage => trailImage ??= Element.Find("Trail")?.GetComponent<Image>() ?? throw MissingPart("\"Trail\" image");

    /// <summary>The optional gloss; a block drawn without one is just as playable.</summary>
    private Element? Gloss
    {
        get
        {
            if (!glossLooked)
            {
                gloss = Element.Find(GlossName);
                glossLooked = true;
            }

            return gloss;
        }
    }

    /// <summary>
    /// The face's colours at its top and its foot: the tile colour, and a shade of it that runs
    /// away from the digits' colour (lighter above dark digits, darker below light ones), so the
    /// digits keep at least the tile's own contrast over the whole face.
    /// </summary>
    internal static (Color Top, Color Foot) FaceGradient(Color tileColor, Color textColor)
    {
        static float Light(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
        if (Light(textColor) < Light(tileColor))
        {
            return (Color.Lerp(tileColor, Color.White with { A = tileColor.A }, FaceShade), tileColor);
        }

        return (tileColor, Color.Lerp(tileColor, Color.Black with { A = tileColor.A }, FaceShade));
    }

    /// <summary>Gives the block a power and its colours.</summary>
    public void Setup(int powerNumber, Color tileColor, Color textColor)
    {
        RememberAuthoredLook();
        Text.FontSize = LabelFontSize;
        (Face.Color, Face.GradientBottom) = FaceGradient(tileColor, textColor);
        MergeImage.Color = tileColor;
        TrailImage.Color = tileColor;

        // the trail fades out behind the block
        TrailImage.GradientBottom = tileColor with { A = 0f };
        Text.Color = textColor;
        PowerNumber = powerNumber;
        MergeImage.Element.SetActive(false);
        Text.Text = labelFormatter(Number);
        StyleStreak(tileColor, textColor);
        if (powerNumber == MaxPowerNumber)
        {
            // the top block only ever grows into itself, so nothing needs to undo this
            Face.Sprite = infinitySprite;
            Text.Element.SetActive(false);
            Gloss?.SetActive(false);
        }
    }

    /// <summary>
    /// Takes the block off the board into the spares: every animation of it stops where it is
    /// without calling back, and it looks again as it did when it was copied from its template.
    /// </summary>
    internal void Rest()
    {
        StopAnimations();
        StopOutsideTweens();
        var e = Element;
        e.LocalScale = Vector2.One;
        e.Rotation = 0f;
        authored?.Restore();
        if (e.GetComponent<GroupOpacity>() is { } group)
        {
            e.DestroyComponent(group);
        }

        ReturnFlag = false;
        IsSpare = true;
    }

    /// <summary>
    /// Notes how the block looks as copied from its template, for <see cref="Rest"/> to put back;
    /// the board does it when it makes the copy, and the first setup does it otherwise.
    /// </summary>
    internal void RememberAuthoredLook() => authored ??= new AuthoredLook(Element);

    /// <summary>
    /// Gives the block a power and its colours when it may have shown any power before: the top
    /// power's face and hidden label are put back first, which <see cref="Setup"/> alone never does.
    /// </summary>
    public void Restyle(int powerNumber, Color tileColor, Color textColor)
    {
        authored?.Restore();
        Setup(powerNumber, tileColor, textColor);
    }

    /// <summary>Brings a spare back for a new place on the board.</summary>
    internal void Wake() => IsSpare = false;

    // others animate blocks too (a swap, a return, a fading preview); none may go on with a reused one
    private void StopOutsideTweens()
    {
        Tweens.Kill(Element);
        for (var k = 0; k < Element.ChildCount; k++)
        {
            Tweens.Kill(Element.GetChild(k));
        }

        if (authored is not null)
        {
            foreach (var image in authored.Images)
            {
                Tweens.Kill(image);
            }
        }

        Tweens.Kill(Text);
    }

    /// <summary>A copy finds its own parts and makes its own callbacks.</summary>
    protected override Component CloneShallow()
    {
        var copy = (Block)base.CloneShallow();
        copy.image = null;
        copy.text = null;
        copy.mergeImage = null;
        copy.trailImage = null;
        copy.gloss = null;
        copy.glossLooked = false;
        copy.hideTrail = null;
        copy.authored = null;
        copy.streakParts = null;
        copy.slide = null;
        copy.trailGrowth = null;
        copy.zoom = null;
        copy.shrink = null;
        copy.pop = null;
        copy.flight = null;
        copy.IsSpare = false;
        return copy;
    }

    /// <summary>The streak's tail fades from the head back; the head wears the face and the number.</summary>
    private void StyleStreak(Color tileColor, Color textColor)
    {
        var parts = streakParts ??= StreakParts.Find(MergeImage.Element);
        if (parts is null)
        {
            return;
        }

        for (var k = 0; k < parts.Tail.Length; k++)
        {
            parts.Tail[k].Color = tileColor with { A = tileColor.A * (0.12f + (0.5f * (k + 1) / parts.Tail.Length)) };
        }

        parts.Face.Color = Face.Color;
        parts.Face.GradientBottom = Face.GradientBottom;
        parts.Label.Text = Text.Text;
        parts.Label.Color = textColor;
        parts.Label.FontSize = LabelFontSize;
    }

    /// <summary>The value in its shortest exact decimal form, until the game's formatting is plugged in.</summary>
    internal static string PlainLabel(double number) => number.ToString("R", CultureInfo.InvariantCulture);

    private InvalidOperationException MissingPart(string part) => new($"Block '{Element.Name}' has no {part}");

    /// <summary>The optional look of the flight streak: its fading tail and the flying head.</summary>
    private sealed class StreakParts
    {
        private StreakParts(Image[] tail, Element head, Image face, Label label)
        {
            Tail = tail;
            Head = head;
            Face = face;
            Label = label;
        }

        public Image[] Tail { get; }

        public Element Head { get; }

        public Image Face { get; }

        public Label Label { get; }

        public static StreakParts? Find(Element streak)
        {
            if (streak.Find(HeadName) is not { } head || head.GetComponent<Image>() is not { } face ||
                head.GetComponentInChildren<Label>(includeInactive: true) is not { } label)
            {
                return null;
            }

            var tail = new List<Image>();
            for (var k = 0; k < TailSteps; k++)
            {
                if (streak.Find(TailStepName + k.ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>() is { } step)
                {
                    tail.Add(step);
                }
            }

            return new StreakParts([.. tail], head, face, label);
        }
    }

    /// <summary>What a copy of the template looks like: its images and which of its parts show.</summary>
    private sealed class AuthoredLook
    {
        private readonly (Color Color, Color? Gradient, Sprite? Sprite, bool Enabled)[] looks;
        private readonly (Element Part, bool Active)[] parts;

        public AuthoredLook(Element block)
        {
            var images = new List<Image>();
            block.GetComponentsInChildren(images, includeInactive: true);
            Images = [.. images];
            looks = new (Color, Color?, Sprite?, bool)[images.Count];
            for (var k = 0; k < looks.Length; k++)
            {
                var image = images[k];
                looks[k] = (image.Color, image.GradientBottom, image.Sprite, image.Enabled);
            }

            parts = new (Element, bool)[block.ChildCount];
            for (var k = 0; k < parts.Length; k++)
            {
                var part = block.GetChild(k);
                parts[k] = (part, part.ActiveSelf);
            }
        }

        public Image[] Images { get; }

        public void Restore()
        {
            for (var k = 0; k < Images.Length; k++)
            {
                var image = Images[k];
                (image.Color, image.GradientBottom, image.Sprite, image.Enabled) = looks[k];
            }

            foreach (var (part, active) in parts)
            {
                part.SetActive(active);
            }
        }
    }
}
