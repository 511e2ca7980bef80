/*
 * Checks overlays by geometry and opacity on a headless game: the tutorial hand against the block
 * previews, the continue prompt against its backing, and the ad break's panel in the draw list.
 * Each test gets its own rig, brings the game to the state it needs and may step it frame by
 * frame. Bounds turns an element into a world-space box, and the tests compare those boxes for
 * overlap or containment.
 */
using System.Numerics;
using Fernhollow;
using Platform.UI;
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
        PopupManager.Instance!.CloseAllActivePopup();
        var hand = rig.Host.Get("Hand");
        var previews = new[] { rig.Board.NextBlock!.Element, rig.Board.Next2Block!.Element };

        // a whole slide down and back, frame by frame
        for (var frame = 0; frame < 60; frame++)
        {
            // The hand moves as frames pass, so its bounds are taken again after each step; a
            // single check could miss the moment it crosses a preview.
            rig.Host.Step();
            foreach (var preview in previews)
            {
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
        // Lower siblings are drawn first and children over their parent, so either arrangement
        // keeps the text on top.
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
        // Only one frame is run, so a panel that faded in would still be partly transparent here.
        rig.Host.Step();

        var card = PopupManager.Instance!.GetPopupById(PopupIds.AdBreak)!.Element.FindInDepth("Card")!.GetComponent<Image>()!;
        var drawn = rig.Host.Draw();
        var found = false;
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic == card)
            {
                found = true;
                // Both the alpha in the draw entry and the image's own colour must be full, as
                // either could let the board show through.
                Assert.Equal(1f, drawn[i].Alpha);
                Assert.Equal(1f, card.Color.A);
            }
        }

        Assert.True(found, "the ad break's panel is not drawn");
    }

    /// <summary>
    /// All four corners are transformed before taking the extremes, because rotation or a negative
    /// scale can make any of them the outermost.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Element e)
    {
        var (min, size) = e.LocalRect;
        var m = e.WorldMatrix;
        var corners = new[] { min, min + size, new Vector2(min.X, min.Y + size.Y), new Vector2(min.X + size.X, min.Y) }.Select(c => Vector2.Transform(c, m)).ToArray();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    /// <summary>
    /// Strict comparisons mean touching edges do not count: a box ending at X 10 and one starting
    /// at X 10 do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    public void Dispose() => rig.Dispose();
}
