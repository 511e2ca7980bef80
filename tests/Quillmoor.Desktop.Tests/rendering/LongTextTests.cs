using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fernhollow;
using Platform.Hosting;
using Platform.UI;
using Quillmoor.Contracts;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

/// <summary>
/// The HUD and the popups laid out with the game's own font and the widest texts the game can
/// show: the widest score text of any reachable score, the largest diamond count and price, and a
/// display name of the longest length in wide letters. Every label's ink stays in its own box and
/// off every other piece of its row or popup.
/// </summary>
public sealed partial class LongTextTests : IDisposable
{
    // a hair of slack for the rounding of glyph edges
    private const float Slack = 0.5f;

    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf");

    private readonly TrueTypeFont font = TrueTypeFont.Open(FontPath) ?? throw new InvalidOperationException("no font at " + FontPath);
    private readonly HeadlessHost host = new();
    private readonly Element scene;
    private string widestScore = string.Empty;

    public LongTextTests()
    {
        scene = GameApp.Build(host.World);
    }

    public static TheoryData<string> Popups => new(PopupIdList);

    private static readonly string[] PopupIdList =
    [
        PopupIds.StartGame, PopupIds.GameOver, PopupIds.GameOverAd, PopupIds.OutMoves, PopupIds.BlockPresent,
        PopupIds.DoubleBlock, PopupIds.BlockEliminated, PopupIds.AdBreak, PopupIds.Rewarded, PopupIds.UnavailableRewarded,
        PopupIds.Shop, PopupIds.Settings, PopupIds.Profile, PopupIds.RateUs, PopupIds.LinkUnopened,
    ];


    public void Dispose()
    {
        host.Dispose();
        font.Dispose();
    }

    [Fact]
    public void TheWidestScoreTextIsMeasuredOverEveryMagnitude()
    {
        // the sweep finds a text at least as wide as a full eight-digit score
        var widest = Widest();
        Assert.True(Measure(widest) >= Measure("88,888,888 "), widest);
    }

    [Theory]
    [InlineData("TopBar")]
    [InlineData("PowerUps")]
    public void EveryHudLabelStaysInItsBoxAndOffTheOtherPieces(string row)
    {
        var bar = scene.FindInDepth(row) ?? throw new InvalidOperationException("no " + row);
        Fill(bar);
        var pieces = Pieces(bar);
        AssertApart(pieces);
    }

    [Theory]
    [InlineData("CancelHammerButton")]
    [InlineData("CancelSwapButton")]
    [InlineData("HammerHint")]
    [InlineData("SwapHint")]
    public void TheHammerAndSwapModesLeaveNoButtonPeekingOutFromUnderThem(string part)
    {
        // nothing that stays drawn under the mode's shade may show its edge beside these: each
        // lies clear of them or covers them whole
        var over = Rect(scene.FindInDepth(part) ?? throw new InvalidOperationException("no " + part));
        string[] under = ["HammerButton", "HammerPrice", "SwapButton", "SwapPrice", "ReturnButton", "ReturnPrice", "FreeDiamondsButton", "DiamondCounter", "BestScore", "NextPad"];
        var hits = under.Select(name => Rect(scene.FindInDepth(name)!)).Where(r => Overlaps(over, r) && !Inside(r, over)).Select(r => r.ToString()).ToList();
        Assert.True(hits.Count == 0, $"{part} {over} lies over {string.Join(", ", hits)}");
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void EveryPopupLabelStaysInItsBoxAndOffTheOtherLabels(string popupId)
    {
        var popup = PopupManager.Instance?.GetPopupById(popupId)?.Element ?? throw new InvalidOperationException("no popup " + popupId);
        Fill(popup);

        AssertLabelsApart(popup);
    }

    [Fact]
    public void TheProgressChoiceKeepsTheLargestFiguresInTheirBoxes()
    {
        var manager = PopupManager.Instance ?? throw new InvalidOperationException("no popup manager");
        var largest = new ProgressSummary(9_999_999_999_999, int.MaxValue, 88, new DateTime(2027, 12, 28, 23, 59, 0, DateTimeKind.Utc), "{}");
        manager.Show(PopupIds.ProgressChoice, [new ProgressChoice(largest, largest with { Level = 8 })]);
        var popup = manager.GetPopupById(PopupIds.ProgressChoice)?.Element ?? throw new InvalidOperationException("no popup " + PopupIds.ProgressChoice);

        Assert.Contains(ShownLabels(popup), l => l.Text == "Level 88");
        AssertLabelsApart(popup);
    }

    [Fact]
    public void TheFirstRunFormCarriesTheGamesDrawnTitleClearOfItsQuestion()
    {
        // a new data folder: the first frames put the consent form up before anything else
        for (var i = 0; i < 600 && host.Root.Find("ConsentForm") is null; i++)
        {
            host.Step();
        }

        var form = host.Root.Find("ConsentForm") ?? throw new InvalidOperationException("no consent form");
        Assert.Equal(LogoScreenLayout.Title, form.FindInDepth("TitleName")?.GetComponent<Label>()?.Text);
        AssertLabelsApart(form);
    }

    public static TheoryData<string> SignInMessages => new(
    [
        Platform.Sdk.Social.SignInWords.NoSuchPlayer, Platform.Sdk.Social.SignInWords.Unreachable, Platform.Sdk.Social.SignInWords.WrongPassword,
        Platform.Sdk.Social.SignInWords.TooManyTries, "That cannot be used: " + new string('W', 60),
    ]);

    [Theory]
    [MemberData(nameof(SignInMessages))]
    public void TheSignInFormKeepsTheLongestNameAndEveryRefusalInTheirBoxes(string refusal)
    {
        var form = Platform.Sdk.Social.SignInPanel.Show(host.World.Canvas.Root, (_, _, _) => { }, () => { }, new PopupSignInLook());
        host.Step();
        var panel = host.Root.Find(Platform.Sdk.Social.SignInPanel.PanelName)!;
        panel.FindInDepth(Platform.Sdk.Social.SignInPanel.NameField)!.GetComponent<TextField>()!.Text = new string('W', Limits.MaxDisplayName);
        panel.FindInDepth(Platform.Sdk.Social.SignInPanel.PasswordField)!.GetComponent<TextField>()!.Text = new string('x', 40);
        form.Fail(refusal);
        host.Step();

        AssertLabelsApart(panel);
    }

    [Fact]
    public void AtTheSmallestWindowEveryTextIsAtLeastTwelvePixelsTall()
    {
        // a game under way (a returning player: no consent form), with its next blocks waiting,
        // and every popup
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-small-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Window.GameData.AnswerConsent(folder);
        using var played = new HeadlessHost(dataFolder: folder);
        var game = GameApp.Build(played.World);
        played.Advance(5f);

        // the block after the next shows once the first block is chosen
        PopupManager.Instance!.CloseAllActivePopup();
        played.Advance(0.5f);
        Assert.NotNull(game.FindInDepth("Next2BlockContainer")?.GetComponentInChildren<Label>());
        var roots = new List<Element> { game };
        roots.AddRange(PopupIdList.Select(p => PopupManager.Instance!.GetPopupById(p)!.Element));
        var smallest = (Size: float.MaxValue, Text: string.Empty);
        foreach (var root in roots)
        {
            foreach (var label in ShownLabels(root))
            {
                var (_, size) = label.Element.LocalRect;
                var layout = new LabelLayout().For(label, size.X, size.Y, font);
                foreach (var g in layout.Glyphs)
                {
                    var shown = g.Size * label.Element.LossyScale.Y;
                    if (shown < smallest.Size)
                    {
                        smallest = (shown, $"{label.Element.Name} '{label.Text}'");
                    }
                }
            }
        }

        // the canvas keeps its aspect: the window's narrower side sets its scale
        var scale = Math.Min(DesktopHost.MinimumWidth / Canvas.DefaultSize.X, DesktopHost.MinimumHeight / Canvas.DefaultSize.Y);
        var pixels = smallest.Size * scale;
        Assert.True(pixels >= 12f, $"{smallest.Text} is {pixels:0.#} px at {DesktopHost.MinimumWidth} × {DesktopHost.MinimumHeight}, {smallest.Size:0.#} on the canvas");
    }

    private void AssertLabelsApart(Element root)
    {
        // every label is a piece of its own: no two labels' ink may touch, but for the two states
        // of one place (Sign In and Sign Out), which a popup shows one at a time, and a text's
        // own drop shadow
        var labels = ShownLabels(root);
        var faults = new List<string>();
        for (var i = 0; i < labels.Count; i++)
        {
            if (Ink(labels[i]) is { } ink && !Inside(ink, Rect(labels[i].Element)))
            {
                faults.Add($"'{labels[i].Text}' in {labels[i].Element.Name} runs out of its box: ink {ink}, box {Rect(labels[i].Element)}");
            }

            for (var j = i + 1; j < labels.Count; j++)
            {
                if (!Alternates(labels[i].Element, labels[j].Element) && labels[i].Text != labels[j].Text && Ink(labels[i]) is { } a && Ink(labels[j]) is { } b && Overlaps(a, b))
                {
                    faults.Add($"'{labels[i].Text}' {a} runs into '{labels[j].Text}' {b}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private void AssertApart(List<(string Name, Element Box, List<Label> Labels)> pieces)
    {
        var faults = new List<string>();
        var inks = new List<(string Piece, string Label, RectangleF Ink)>();
        foreach (var (name, _, labels) in pieces)
        {
            foreach (var label in labels)
            {
                var ink = Ink(label);
                if (ink is not { } rect)
                {
                    continue;
                }

                var box = Rect(label.Element);
                if (!Inside(rect, box))
                {
                    faults.Add($"'{label.Text}' in {name}/{label.Element.Name} runs out of its box: ink {rect}, box {box}");
                }

                inks.Add((name, label.Element.Name, rect));
            }
        }

        // a piece with a face of its own covers its rectangle; any other piece is as wide as its ink
        var shapes = pieces.Select(p => (p.Name, Rects: p.Box.GetComponent<Image>() is not null
            ? [Rect(p.Box), .. inks.Where(i => i.Piece == p.Name).Select(i => i.Ink)]
            : inks.Where(i => i.Piece == p.Name).Select(i => i.Ink).ToList())).ToList();
        foreach (var (piece, label, ink) in inks)
        {
            foreach (var (other, rects) in shapes)
            {
                foreach (var hit in rects.Where(r => other != piece && Overlaps(ink, r)))
                {
                    faults.Add($"{piece}/{label} ink {ink} runs into {other} {hit}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The widest text any score gets, over every magnitude the score text knows and past them.</summary>
    private string Widest()
    {
        if (widestScore.Length > 0)
        {
            return widestScore;
        }

        var widest = string.Empty;
        var widestWidth = 0f;
        for (var e = 0; e <= 45; e++)
        {
            foreach (var mantissa in new[] { 1.0, 4.44444444, 8.88888888, 9.99999999 })
            {
                var text = ScoresHelper.GetScoreText(mantissa * Math.Pow(10, e));
                var width = Measure(text);
                if (width > widestWidth)
                {
                    (widest, widestWidth) = (text, width);
                }
            }
        }

        widestScore = widest;
        return widest;
    }

    private float Measure(string text)
    {
        var label = new Label { Text = text, FontSize = 100f };
        var layout = new TextLayout();
        layout.Compute(label.Runs, 1e6f, 1e6f, TextAlignment.UpperLeft, wordWrap: false, shrinkToFit: false, font);
        return layout.Width;
    }

    /// <summary>Puts the widest texts in: numbers become the widest score, diamond counts and prices the largest count, names the longest name.</summary>
    private void Fill(Element root)
    {
        var count = int.MaxValue.ToString(CultureInfo.InvariantCulture);
        foreach (var label in ShownLabels(root))
        {
            if (label.Element.Name is "Name")
            {
                label.Text = new string('W', Limits.MaxDisplayName);
            }
            else if (!NumberText().IsMatch(label.Text))
            {
                continue;
            }
            else if (label.Element.Name.Contains("Score", StringComparison.Ordinal) || label.Element.Name is "ProfileBest")
            {
                label.Text = Widest();
            }
            else if (label.Element.Name.Contains("Diamond", StringComparison.Ordinal) || label.Element.Name.Contains("Cost", StringComparison.Ordinal))
            {
                label.Text = count;
            }
        }
    }

    private static List<(string Name, Element Box, List<Label> Labels)> Pieces(Element row)
    {
        var pieces = new List<(string, Element, List<Label>)>();
        foreach (var child in row.Children)
        {
            if (child.ChildCount > 0 && child.GetComponent<Image>() is null && child.GetComponent<Button>() is null && child.GetComponent<Label>() is null)
            {
                // a plain layer (the return power-up's): its pieces count one by one
                pieces.AddRange(Pieces(child));
                continue;
            }

            pieces.Add((child.Name, child, ShownLabels(child)));
        }

        return pieces;
    }

    private static List<Label> ShownLabels(Element root)
    {
        var labels = new List<Label>();
        Collect(root, labels, top: true);
        return labels;
    }

    private static void Collect(Element e, List<Label> into, bool top)
    {
        // the root may be hidden until it opens; below it a hidden element is a state not shown
        if (!top && !e.ActiveSelf)
        {
            return;
        }

        if (e.GetComponent<Label>() is { } label && label.Text.Length > 0 && label.Color.A > 0f)
        {
            into.Add(label);
        }

        foreach (var child in e.Children)
        {
            Collect(child, into, top: false);
        }
    }

    /// <summary>The canvas rectangle the label's glyphs cover, as the renderer lays them out.</summary>
    private RectangleF? Ink(Label label)
    {
        var e = label.Element;
        var (min, size) = e.LocalRect;
        var layout = new LabelLayout().For(label, size.X, size.Y, font);
        if (layout.Glyphs.Count == 0)
        {
            return null;
        }

        var left = float.MaxValue;
        var right = float.MinValue;
        var top = float.MaxValue;
        var bottom = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            if (char.IsWhiteSpace((char)g.Codepoint))
            {
                continue;
            }

            // a bold label is laid a second time a hair to the right
            left = Math.Min(left, g.X);
            right = Math.Max(right, g.X + ((font.Advance(g.Codepoint) + (label.Bold ? Renderer.BoldWidth : 0f)) * g.Size));
            top = Math.Min(top, g.Baseline - (font.Ascent * g.Size));
            bottom = Math.Max(bottom, g.Baseline);
        }

        // the layout's frame runs down from the box's top left; the canvas's y runs up
        var a = Vector2.Transform(new Vector2(min.X + left, min.Y + size.Y - top), e.WorldMatrix);
        var b = Vector2.Transform(new Vector2(min.X + right, min.Y + size.Y - bottom), e.WorldMatrix);
        return RectangleF.Of(a, b);
    }

    /// <summary>Whether the two lie in two branches standing at one place, which a popup shows one at a time.</summary>
    private static bool Alternates(Element a, Element b)
    {
        var chainA = Chain(a);
        var chainB = Chain(b);
        var common = chainA.Intersect(chainB).First();
        var branchA = chainA[chainA.IndexOf(common) - 1];
        var branchB = chainB[chainB.IndexOf(common) - 1];
        return Vector2.Distance(branchA.WorldPosition, branchB.WorldPosition) < 1f && branchA != a && branchB != b;
    }

    private static List<Element> Chain(Element e)
    {
        var chain = new List<Element>();
        for (Element? p = e; p is not null; p = p.Parent)
        {
            chain.Add(p);
        }

        return chain;
    }

    private static RectangleF Rect(Element e)
    {
        var (min, size) = e.LocalRect;
        return RectangleF.Of(Vector2.Transform(min, e.WorldMatrix), Vector2.Transform(min + size, e.WorldMatrix));
    }

    private static bool Inside(RectangleF inner, RectangleF outer) =>
        inner.Left >= outer.Left - Slack && inner.Right <= outer.Right + Slack && inner.Bottom >= outer.Bottom - Slack && inner.Top <= outer.Top + Slack;

    private static bool Overlaps(RectangleF a, RectangleF b) =>
        a.Left < b.Right - Slack && b.Left < a.Right - Slack && a.Bottom < b.Top - Slack && b.Bottom < a.Top - Slack;

    [GeneratedRegex(@"^[\d,.\s]+$")]
    private static partial Regex NumberText();

    /// <summary>A canvas rectangle, y up.</summary>
    private readonly record struct RectangleF(float Left, float Bottom, float Right, float Top)
    {
        public static RectangleF Of(Vector2 a, Vector2 b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));

        public override string ToString() => FormattableString.Invariant($"[{Left:0.#}..{Right:0.#} × {Bottom:0.#}..{Top:0.#}]");
    }
}
