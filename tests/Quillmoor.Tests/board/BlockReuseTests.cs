/*
 * Puts a block through one past, sends it off the board and checks that the next block created is
 * the same object with nothing left over. A PlayedBoard supplies the board, its grid and a host
 * whose clock moves only when a test calls Advance, so an animation can be stopped at a chosen
 * moment. Looks are compared as text: Look and Describe write out the element tree of the reused
 * block and of a second block, and the two texts must match. Two further tests run animations
 * repeatedly on one block that stays in its cell.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fernhollow;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor.Tests.Boards;

/// <summary>
/// Block objects that leave the board come back for later blocks: whatever happened to one
/// before, the reused block must look and behave like a new copy, and nothing left running on
/// the old one may reach it.
/// </summary>
public class BlockReuseTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each name is matched literally by the switch in the test below, which has no default case,
    /// so a new past needs its own case there or the block is simply created, placed and destroyed.
    /// </summary>
    public static TheoryData<string> Pasts =>
    [
        "flying to a merge",
        "struck by the hammer",
        "fading as the preview of a return",
        "the landing preview",
        "the top power",
        "picked for a swap",
        "the small second preview, zooming in",
        "settling with its trail",
        "popping after a merge",
    ];

    /// <summary>
    /// The order matters: the past begins, three frames run, the block leaves the board, and only
    /// then is CreateBlock asked for another. The new blocks have power 5 like the old one, so a
    /// difference in look can come only from what happened before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pasts))]
    public void AReusedBlockLooksLikeANewOneAndNothingOfItsPastGoesOn(string past)
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var board = play.Board;
        var calledBack = 0;
        // The landing preview is made by the board itself through CreatePhantomBlock, so that case
        // starts without a block and leaves cell (6, 2) unfilled.
        var old = past == "the landing preview" ? null : board.CreateBlock(5);
        if (old is not null)
        {
            play.Grid.AddBlocktoCell(new CellIndex(6, 2), old);
        }

        switch (past)
        {
            case "flying to a merge":
                old!.MergeAnimation(new Vector2(0f, -200f), () => calledBack++);
                break;
            case "struck by the hammer":
                old!.DestroyAnimation(() => calledBack++);
                // Runs past the end of the strike, unlike the other animations here, so this block
                // is removed after its destruction has played out rather than during it.
                play.Host.Advance(Block.DestroyDuration + (2 * Frame));
                break;
            case "fading as the preview of a return":
                foreach (var image in Images(old!))
                {
                    // Stands in for a fade on each image; at 0.5 s it is still running when the
                    // block is taken away 0.05 s later.
                    image.TweenColor(image.Color with { A = 0f }, 0.5f).OnComplete(() => calledBack++);
                }

                break;
            case "the landing preview":
                board.CreatePhantomBlock(new CellIndex(6, 2), 5);
                old = board.PhantomBlock!;
                break;
            case "the top power":
                var top = board.GetBlockStyleByPowerNumber(Block.MaxPowerNumber);
                // Restyles the block to the highest power, so that its colours and text must be
                // undone when it returns as a 5.
                old!.Setup(Block.MaxPowerNumber, top.tileColor, top.textColor);
                break;
            case "picked for a swap":
                old!.EnableSelectAnimation(true);
                break;
            case "the small second preview, zooming in":
                old!.Element.LocalScale = new Vector2(Board.Next2BlockScale);
                old.ZoomAnimation(() => calledBack++);
                break;
            case "settling with its trail":
                old!.SlideAnimation(old.Element.LocalPosition + new Vector2(0f, 300f), 0.3f, () => calledBack++);
                old.TrailAnimation(0.3f, 100f, -300f);
                break;
            case "popping after a merge":
                old!.DoubleAnimation(() => calledBack++);
                break;
        }

        // caught in the middle of whatever it was doing
        play.Host.Advance(3 * Frame);
        // Counts callbacks that came while the block was still in use; the count must not grow
        // after this point.
        var callsSoFar = calledBack;
        if (past == "the landing preview")
        {
            board.ResetPhantomBlockDisplayingOnRelease();
        }
        else
        {
            play.Grid.DestroyBlock(new CellIndex(6, 2));
        }

        Assert.True(old!.IsSpare);
        var reused = board.CreateBlock(5);
        Assert.Same(old, reused);
        // With the spare already taken, this call has to give a different object, which serves as
        // the standard for the comparison.
        var reference = board.CreateBlock(5);
        Assert.NotSame(reused, reference);
        play.Grid.AddBlocktoCell(new CellIndex(6, 2), reused);
        play.Grid.AddBlocktoCell(new CellIndex(6, 3), reference);

        Assert.Equal(Look(reference), Look(reused));
        // One second outlasts the 0.5 s fade and the 0.3 s slide, so a leftover tween would by now
        // have changed the look, moved the block or raised calledBack.
        play.Host.Advance(1f);
        Assert.Equal(Look(reference), Look(reused));
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(6, 2)), reused.Element.LocalPosition);
        Assert.Equal(callsSoFar, calledBack);
        Assert.False(reused.IsSpare || reused.ReturnFlag);
    }

    /// <summary>
    /// The second round catches state that a finished animation leaves behind. The slide brings the
    /// block back to home, so both rounds start from the same place.
    /// </summary>
    [Fact]
    public void AReusedBlockPlaysEachAnimationAgainToItsEndAndCallsBack()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var block = play.Board.CreateBlock(3);
        play.Grid.AddBlocktoCell(new CellIndex(6, 0), block);
        var home = block.Element.LocalPosition;
        var calls = new List<string>();

        for (var round = 0; round < 2; round++)
        {
            block.MergeAnimation(new Vector2(200f, 0f), () => calls.Add("flight"));
            play.Host.Advance(Block.MergeDuration + (2 * Frame));
            Assert.Equal(home + new Vector2(200f, 0f), block.Element.AnchoredPosition);
            Assert.True(block.IsLabelShown);

            block.SlideAnimation(home, 0.1f, () => calls.Add("slide"));
            block.DoubleAnimation(() => calls.Add("pop"));
            // Covers both the 0.1 s slide and the pop started beside it; the expected list also
            // requires the slide to call back first.
            play.Host.Advance(0.2f);
            Assert.Equal((home, Vector2.One), (block.Element.LocalPosition, block.Element.LocalScale));
        }

        Assert.Equal(["flight", "slide", "pop", "flight", "slide", "pop"], calls);
    }

    /// <summary>
    /// The second pop starts two frames into the first. The callbacks add 1 and 10, so a total of
    /// 11 proves that each ran exactly once, where a lost or doubled call would give another sum.
    /// </summary>
    [Fact]
    public void AnAnimationAskedForWhileItsLastRunPlaysRunsBesideItAndBothCallBack()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var block = play.Board.CreateBlock(3);
        play.Grid.AddBlocktoCell(new CellIndex(6, 0), block);
        var pops = 0;
        block.DoubleAnimation(() => pops++);
        play.Host.Advance(2 * Frame);
        block.DoubleAnimation(() => pops += 10);
        play.Host.Advance(0.3f);
        Assert.Equal(11, pops);
        Assert.Equal(Vector2.One, block.Element.LocalScale);
    }

    private static List<Image> Images(Block block)
    {
        var images = new List<Image>();
        // Inactive children are included, so images that are hidden at the moment are faded too.
        block.Element.GetComponentsInChildren(images, includeInactive: true);
        return images;
    }

    /// <summary>Everything about the block that shows: each shown part, its images and its label.</summary>
    private static string Look(Block block)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"power {block.PowerNumber}, group {block.Element.GetComponent<GroupOpacity>()?.Alpha}\n");
        Describe(block.Element, text, depth: 0);
        return text.ToString();
    }

    /// <summary>
    /// Writes one line per element, indented by depth, and then its children in order. A hidden
    /// element gives only its name, so differences beneath it do not count. Position is left out
    /// because the compared blocks lie in neighbouring cells; the test checks it separately.
    /// </summary>
    private static void Describe(Element e, StringBuilder text, int depth)
    {
        text.Append(' ', depth * 2).Append(e.Name);
        if (!e.ActiveSelf)
        {
            text.Append(" hidden\n");
            return;
        }

        text.Append(CultureInfo.InvariantCulture, $" scale {e.LocalScale} turned {e.Rotation} size {e.Size}");
        if (e.GetComponent<Image>() is { } image)
        {
            text.Append(CultureInfo.InvariantCulture, $" image {image.Enabled} {image.Color} {image.GradientBottom} {image.Sprite?.ToString() ?? "no sprite"}");
        }

        if (e.GetComponent<Label>() is { } label)
        {
            text.Append(CultureInfo.InvariantCulture, $" label '{label.Text}' {label.Color} {label.FontSize}");
        }

        text.Append('\n');
        for (var k = 0; k < e.ChildCount; k++)
        {
            Describe(e.GetChild(k), text, depth + 1);
        }
    }
}
