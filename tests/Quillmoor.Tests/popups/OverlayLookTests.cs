/*
 * Checks what is really visible when tutorials, overlays, popups and the sign-in form share the
 * screen. Each test drives a headless game through GameRig, advances its frames, and then either
 * measures elements with Bounds or reads the host's draw list. Draw commands carry the alpha an
 * element is drawn with, which is separate from the graphic's own colour alpha, so visibility is
 * judged by the product of the two. Positions are compared in world space with y growing upwards:
 * the power-up row lies below a popup's card and the best score above it.
 */
using System.Numerics;
using Fernhollow;
using Platform.UI;
using Quillmoor.Tests.Game;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Popups;

/// <summary>What the overlays and the ad break let the player see.</summary>
public sealed class OverlayLookTests : IDisposable
{
    private readonly GameRig rig = new();

    [Fact]
    public void TheTutorialsHandNeverCoversTheNextBlocks()
    {
        rig.StartToMain();
        rig.Game.OnStartNewGame();
        // The hand is measured with no popup open, so whatever the new game put up is closed
        // first.
        PopupManager.Instance!.CloseAllActivePopup();
        var hand = rig.Host.Get("Hand");
        var previews = new[] { rig.Board.NextBlock!.Element, rig.Board.Next2Block!.Element };

        // a whole slide down and back, frame by frame
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Host.Step();
            foreach (var preview in previews)
            {
                // Bounds are taken anew in each frame because the hand moves; a single measurement
                // could miss the moment it crosses a preview.
                Assert.False(Overlap(Bounds(hand), Bounds(preview)), $"the hand covers the preview at {preview.WorldPosition} in frame {frame}");
            }
        }
    }

    [Fact]
    public void TapToContinueSitsOnAnOpaquePanelThatHoldsItsWholeText()
    {
        var overlay = rig.Named(GameController.TapToStartName);
        var prompt = overlay.FindInDepth("Prompt")!;
        var backing = overlay.FindInDepth("PromptBacking")!.GetComponent<Image>()!;

        Assert.True(backing.Color.A >= 0.9f, $"the backing is see-through: {backing.Color.A}");
        // A lower sibling index is drawn earlier and so lies underneath. A prompt that is a child
        // of the backing is also drawn after it, whatever the indices.
        Assert.True(backing.Element.SiblingIndex < prompt.SiblingIndex || prompt.Parent == backing.Element, "the backing is drawn over the text");
        var (textMin, textMax) = Bounds(prompt);
        var (min, max) = Bounds(backing.Element);
        Assert.True(min.X <= textMin.X && min.Y <= textMin.Y && max.X >= textMax.X && max.Y >= textMax.Y, "the text runs off its backing");
    }

    [Fact]
    public void TheAdBreaksPanelIsOpaqueFromItsFirstFrame()
    {
        rig.StartToMain();
        rig.Game.ShowPopup(PopupIds.AdBreak, [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS]);
        // Only one frame is stepped, where other tests let a whole second pass, so a panel that
        // fades in would fail here.
        rig.Host.Step();

        var card = PopupManager.Instance!.GetPopupById(PopupIds.AdBreak)!.Element.FindInDepth("Card")!.GetComponent<Image>()!;
        var drawn = rig.Host.Draw();
        var found = false;
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic == card)
            {
                found = true;
                Assert.Equal(1f, drawn[i].Alpha);
                Assert.Equal(1f, card.Color.A);
            }
        }

        // Without this check the loop would pass silently if the card never appeared in the draw
        // list.
        Assert.True(found, "the ad break's panel is not drawn");
    }

    [Theory]
    [InlineData(GameController.TapToStartName, PopupIds.RateUs)]
    [InlineData(GameController.TapToStartName, PopupIds.GameOver)]
    [InlineData(GameController.TapToStartName, PopupIds.OutMoves)]
    [InlineData(GameController.TutorialName, PopupIds.StartGame)]
    public void AnOpenPopupIsSeenAloneOverOneDimmedLayer(string overlayName, string popupId)
    {
        rig.StartToMain();
        var overlay = rig.Named(overlayName);
        overlay.SetActive(true);
        // The popups that need data get it in the form they read: two doubles for the game-over
        // popup, one integer for the out-of-moves popup, nothing for the rest.
        rig.Game.ShowPopup(popupId, popupId switch
        {
            PopupIds.GameOver => [10d, 20d],
            PopupIds.OutMoves => [100],
            _ => null,
        });
        rig.Host.Advance(1f);

        var drawn = rig.Host.Draw();
        var seen = Enumerable.Range(0, drawn.Count).Select(i => drawn[i]).Where(d => d.Alpha * d.Graphic.Color.A > 0.001f).ToList();
        Assert.DoesNotContain(seen, d => Within(d.Graphic.Element, overlay));
        var canvas = rig.World.Canvas.Size;
        // A shade is an image without a sprite that spans the canvas and is partly transparent.
        // Exactly one may be visible, since two on top of each other would darken the game twice.
        var shades = seen.Where(d => d.Graphic is Image { Sprite: null } && Covers(d, canvas) && d.Graphic.Color.A < 1f).ToList();
        Assert.Single(shades);
        // The overlay must vanish from the drawing only; it stays active while the popup covers
        // it.
        Assert.True(overlay.ActiveSelf, "the overlay is still there for the game flow");

        // Closing one popup may leave or bring up another, so this repeats until nothing was
        // closed. The limit of five rounds keeps a popup that reopens from hanging the test.
        for (var k = 0; k < 5 && PopupManager.Instance!.CloseAllActivePopup(); k++)
        {
            rig.Host.Advance(1f);
        }

        overlay.SetActive(true);
        rig.Host.Step();
        drawn = rig.Host.Draw();
        Assert.Contains(Enumerable.Range(0, drawn.Count).Select(i => drawn[i]), d => d.Graphic.Element == overlay && d.Alpha > 0.99f);
    }

    [Fact]
    public void TheSignInFormHidesTheProfileUnderItOverOneDimmedLayerAndGivesItBackAsItGoes()
    {
        rig.StartToMain();
        rig.Game.ShowPopup(PopupIds.Profile, null);
        rig.Host.Advance(1f);
        var profile = PopupManager.Instance!.GetPopupById(PopupIds.Profile)!.Element;

        // The form goes straight onto the canvas root, not through the popup manager, and its
        // callbacks do nothing because only its looks are tested.
        var form = Platform.Sdk.Social.SignInPanel.Show(rig.World.Canvas.Root, (_, _, _) => { }, () => { }, new PopupSignInLook());
        rig.Host.Step();

        var seen = Seen();
        Assert.DoesNotContain(seen, d => Within(d.Graphic.Element, profile));
        var canvas = rig.World.Canvas.Size;
        Assert.Single(seen, d => d.Graphic is Image { Sprite: null } && Covers(d, canvas) && d.Graphic.Color.A < 1f);
        Assert.Contains(seen, d => d.Graphic.Element.Name == "SignInCard" && d.Alpha > 0.99f && d.Graphic.Color.A > 0.99f);

        // on the popups' card, it sits where they sit: clear of the power-ups and the best score
        var (cardMin, cardMax) = Bounds(rig.World.Canvas.Root.FindInDepth("SignInCard")!);
        Assert.True(cardMin.Y >= Bounds(rig.World.Canvas.Root.FindInDepth("HammerButton")!).Max.Y, "the sign-in card cuts across the power-ups");
        Assert.True(cardMax.Y <= Bounds(rig.World.Canvas.Root.FindInDepth("BestScore")!).Min.Y, "the sign-in card runs into the best score");

        form.Close();
        rig.Host.Step();
        Assert.Contains(Seen(), d => Within(d.Graphic.Element, profile) && d.Graphic.Element.Name == "Card" && d.Alpha > 0.99f);
    }

    /// <summary>
    /// The rows come from the fixture's own popup table, so a popup added there is tested without a
    /// change here. If it needs data to open, it also needs an entry in the switch below.
    /// </summary>
    public static TheoryData<string> EveryPopup => [.. GameFixture.PopupIdsInTable];

    [Theory]
    [MemberData(nameof(EveryPopup))]
    public void APopupsCardNeverCutsAcrossThePowerUpsOrTheBestScore(string id)
    {
        rig.StartToMain();
        rig.TapOverlay();
        var style = rig.Board.GetBlockStyleByPowerNumber(10);
        rig.Game.ShowPopup(id, id switch
        {
            PopupIds.GameOver => [10d, 20d],
            PopupIds.OutMoves => [100],
            PopupIds.BlockPresent => [style, 50, true],
            PopupIds.DoubleBlock => [style, 200, 10],
            PopupIds.BlockEliminated => [style, rig.Board.GetBlockStyleByPowerNumber(2)],
            PopupIds.AdBreak => [InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS],
            PopupIds.Rewarded => [false],
            _ => null,
        });
        rig.Host.Advance(1f);
        var card = PopupManager.Instance!.GetPopupById(id)!.Element.FindInDepth("Card")!;
        var (cardMin, cardMax) = Bounds(card);

        // the power-up row: the three buttons, their prices and the next-block pad between them
        var row = new[] { "HammerButton", "HammerPrice", "SwapButton", "SwapPrice", "ReturnButton", "NextBlockContainer" }
            .Select(n => Bounds(rig.World.Canvas.Root.FindInDepth(n) ?? throw new InvalidOperationException("no " + n))).ToArray();
        // The highest top edge in the row decides, so the card has to clear the tallest of the six
        // elements.
        var rowTop = row.Max(b => b.Max.Y);
        // the card is narrower than the screen, so even one reaching past the row would cut the outer buttons at its sides
        Assert.True(cardMin.Y >= rowTop, $"{id}: the card's foot at {cardMin.Y} cuts across the power-up row, whose top is at {rowTop}");
        var best = Bounds(rig.World.Canvas.Root.FindInDepth("BestScore")!);
        Assert.True(cardMax.Y <= best.Min.Y, $"{id}: the card's top at {cardMax.Y} runs into the best score at {best.Min.Y}");
        Assert.True(cardMax.Y - cardMin.Y <= PopupShell.BandTop - PopupShell.BandBottom, $"{id}: the card is taller than the room between the best score and the power-ups");
    }

    private List<Platform.Hosting.DrawCommand> Seen()
    {
        var drawn = rig.Host.Draw();
        return Enumerable.Range(0, drawn.Count).Select(i => drawn[i]).Where(d => d.Alpha * d.Graphic.Color.A > 0.001f).ToList();
    }

    /// <summary>
    /// Walks up the parents from the element itself, so an element counts as being within itself.
    /// </summary>
    private static bool Within(Element e, Element ancestor)
    {
        for (var up = e; up is not null; up = up.Parent)
        {
            if (up == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Transforms two opposite corners and sorts them, so a mirrored rectangle works too; this
    /// suits rectangles that are not tilted. One unit of slack on each side absorbs rounding: on a
    /// canvas 1000 wide, a span from 0.5 to 999.5 still covers it.
    /// </summary>
    private static bool Covers(Platform.Hosting.DrawCommand d, Vector2 canvas)
    {
        var min = Vector2.Transform(d.Min, d.Transform);
        var max = Vector2.Transform(d.Min + d.Size, d.Transform);
        return MathF.Min(min.X, max.X) <= 1f && MathF.Min(min.Y, max.Y) <= 1f && MathF.Max(min.X, max.X) >= canvas.X - 1f && MathF.Max(min.Y, max.Y) >= canvas.Y - 1f;
    }

    /// <summary>
    /// The upright box around the element in world space. All four corners are transformed because
    /// a rotated element reaches further than two of them show: a 2 by 2 square turned by 45
    /// degrees gives a box about 2.83 wide.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Element e)
    {
        var (min, size) = e.LocalRect;
        var m = e.WorldMatrix;
        var corners = new[] { min, min + size, new Vector2(min.X, min.Y + size.Y), new Vector2(min.X + size.X, min.Y) }.Select(c => Vector2.Transform(c, m)).ToArray();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    /// <summary>
    /// Strict comparisons, so boxes that merely touch do not overlap: 0 to 10 and 10 to 20 are
    /// apart, 0 to 10 and 9 to 20 are not.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    public void Dispose() => rig.Dispose();
}
