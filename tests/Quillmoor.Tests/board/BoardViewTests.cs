/*
 * Checks what the player sees and touches: pointer positions turned into cells, the column tint
 * and landing preview while the pointer is held, the look of blocks, and the timed animations. The
 * board tests start a PlayedBoard, act through its host's pointer or on a block directly, let the
 * clock run and then read the element tree. Text boards list row 6 first and row 0 last, and
 * blocks stack against row 6, so a landing cell is the highest empty one below the stack. The last
 * test drives the pointer component on a bare host.
 */
using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.Boards;

public class BoardViewTests
{
    /// <summary>
    /// The grid starts at (165, 300) with 150-unit cells, and an index is the offset divided by
    /// 150, rounded up, less one. So x = 915 gives 750 / 150 - 1 = 4, while 915.5 already gives
    /// column 5, which is outside. The result is not clamped, so callers can get -1, 5 or 7.
    /// </summary>
    [Theory]
    [InlineData(400f, 700f, 2, 1)]
    [InlineData(165f, 300f, -1, -1)]
    [InlineData(165.5f, 300.5f, 0, 0)]
    [InlineData(915f, 1350f, 6, 4)]
    [InlineData(915.5f, 1350f, 6, 5)]
    [InlineData(540f, 1351f, 7, 2)]
    [InlineData(100f, 200f, -1, -1)]
    public void APointerPositionMapsToTheCellUnderItCountedFromTheGridsLowerLeft(float x, float y, int i, int j)
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        Assert.Equal(new CellIndex(i, j), play.Board.GetCellIndexUnderCursor(new Vector2(x, y)));
    }

    [Fact]
    public void HoldingThePointerOverAColumnTintsItsBandAndPreviewsTheLandingCell()
    {
        using var play = new PlayedBoard();
        // 6 becomes the next block, so it is the power that the preview and the tint must show; 2
        // only fills the second place in the queue.
        play.Flow.Queue(6, 2);
        play.Start(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        var columns = play.Board.GetComponentInChildrenOf<BackgroundColumns>();

        play.Host.Press(play.CanvasPointOf(1, 1));
        var phantom = play.Board.PhantomBlock!;
        Assert.Equal(6, phantom.PowerNumber);
        Assert.Same(play.Grid.Element, phantom.Element.Parent);
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(6, 1)), phantom.Element.LocalPosition);
        Assert.Equal(0.33f, phantom.Element.GetComponent<GroupOpacity>()!.Alpha);
        // The preview hangs under the grid's element but is in no cell, so the grid still counts
        // the landing cell as empty.
        Assert.Null(play.Grid.GetCell(new CellIndex(6, 1)));
        Assert.Equal(StyleTables.TileColor(6) with { A = 45f / 255f }, columns.ColumnBackgrounds[1].Color);
        Assert.Equal(columns.DefaultColumnBackgroundColor, columns.ColumnBackgrounds[0].Color);

        // moving within the column keeps the same preview; the release removes it
        play.Host.Move(play.CanvasPointOf(4, 1));
        Assert.Same(phantom, play.Board.PhantomBlock);
        play.Host.Release(play.CanvasPointOf(4, 1));
        // An empty result also means that a block dropped by the release is already held by a
        // cell, or it would be listed as loose.
        Assert.Empty(play.Grid.LooseBlocks());
        Assert.Null(play.Board.PhantomBlock);
        Assert.Equal(columns.DefaultColumnBackgroundColor, columns.ColumnBackgrounds[1].Color);
    }

    [Fact]
    public void MovingToAnotherColumnRebuildsThePreviewAtItsEmptyCellNearestTheStack()
    {
        using var play = new PlayedBoard();
        // Column 1 holds one block, in row 6, so its preview belongs in row 5. Column 2 holds two,
        // so there it belongs in row 4.
        play.Start(". 1 2 . .", ". . 3 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        play.Host.Press(play.CanvasPointOf(2, 1));
        var first = play.Board.PhantomBlock!;
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(5, 1)), first.Element.LocalPosition);

        play.Host.Move(play.CanvasPointOf(2, 2));
        // Exactly one loose block may remain: a second one would be the preview of column 1, left
        // behind by the move.
        Assert.Equal([play.Board.PhantomBlock!], play.Grid.LooseBlocks());
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(4, 2)), play.Board.PhantomBlock!.Element.LocalPosition);
        Assert.Equal(2, play.Board.SelectedColumnIndex);
    }

    [Fact]
    public void AFullColumnIsHighlightedButGetsNoPreview()
    {
        using var play = new PlayedBoard();
        // Seven blocks fill rows 0 to 6 of column 0, and their different powers keep any of them
        // from merging away at the start.
        play.Start("1 . . . .", "2 . . . .", "3 . . . .", "4 . . . .", "5 . . . .", "6 . . . .", "7 . . . .");
        play.Host.Press(play.CanvasPointOf(3, 0));
        Assert.Null(play.Board.PhantomBlock);
        var band = play.Board.GetComponentInChildrenOf<BackgroundColumns>().ColumnBackgrounds[0];
        Assert.Equal(45, band.Color.A8);
    }

    [Fact]
    public void LeavingTheGridWhileHeldRemovesThePreviewAndTheHighlight()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var columns = play.Board.GetComponentInChildrenOf<BackgroundColumns>();
        play.Host.Press(play.CanvasPointOf(3, 3));
        var phantom = play.Board.PhantomBlock!;
        // x = 1000 lies 835 units right of the grid's left edge, past its width of 750, while y is
        // still within the rows. Being outside on one axis is enough.
        play.Host.Move(new Vector2(1000f, 1000f));
        // Leaving the grid builds no new preview, so the old object has not been taken into use
        // again and still reads as spare.
        Assert.True(phantom.IsSpare);
        Assert.Empty(play.Grid.LooseBlocks());
        Assert.Equal(-1, play.Board.SelectedColumnIndex);
        Assert.All(columns.ColumnBackgrounds, b => Assert.Equal(columns.DefaultColumnBackgroundColor, b.Color));
    }

    [Fact]
    public void ABlockTakesItsColoursAndALabelFromTheGamesFormatting()
    {
        using var play = new PlayedBoard();
        // The formatter is given the block's number, not its power: power 3 is 2^3 = 8, hence
        // "<8>".
        play.Board.BlockLabel = n => $"<{n}>";
        play.Start(TestRecord.Empty());
        var block = play.Board.CreateBlock(3);
        Assert.Equal("<8>", block.LabelText);
        Assert.Equal(8.0, block.Number);
        Assert.Equal(StyleTables.TileColor(3), block.TileColor);
        Assert.Equal(StyleTables.TileColor(3), block.Element.Find("Merge")!.GetComponent<Image>()!.Color);
        Assert.Equal(56f, block.Element.GetComponentInChildren<Label>(includeInactive: true)!.FontSize);
        // The streak gets its colour when the block is made, but stays hidden until a merge flight
        // shows it.
        Assert.False(block.Element.Find("Merge")!.ActiveSelf);
        Assert.True(block.IsLabelShown);
        Assert.Null(block.FaceSprite);

        // labels are made once per power, but a new formatting replaces them all
        play.Board.BlockLabel = n => $"[{n}]";
        Assert.Equal("[8]", play.Board.CreateBlock(3).LabelText);
    }

    [Fact]
    public void WithoutTheGamesFormattingALabelIsThePlainNumber()
    {
        // BlockLabel is left unset, so 2^13 must come out as bare digits, with no grouping or
        // shortening.
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        Assert.Equal("8192", play.Board.CreateBlock(13).LabelText);
    }

    [Fact]
    public void TheTopBlockShowsTheInfinityFaceAndNoLabel()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        // At this power a picture takes the place of the label, yet Number stays 2^120, a power of
        // two that a double holds exactly.
        var block = play.Board.CreateBlock(120);
        Assert.Equal("infinity", block.FaceSprite!.Name);
        Assert.False(block.IsLabelShown);
        Assert.Equal(Math.ScaleB(1.0, 120), block.Number);
    }

    [Fact]
    public void BlockAnimationsTakeTheirTimesAndReportTheirEnd()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var block = play.Put(6, 0, 2);
        var e = block.Element;
        // Each callback stamps the clock as it runs, so the measured time does not depend on when
        // RunUntil notices the end. The animations run one after another because all three drive
        // the same LocalScale.
        double? doubled = null;
        var start = play.Time;
        block.DoubleAnimation(() => doubled = play.Time);
        play.Host.Step();
        Assert.True(e.LocalScale.X > 1f);
        play.RunUntil(() => doubled is not null);
        Assert.Equal(Block.DoubleDuration, doubled!.Value - start, 0.017);
        Assert.Equal(Vector2.One, e.LocalScale);

        double? zoomed = null;
        start = play.Time;
        block.ZoomAnimation(() => zoomed = play.Time);
        // The zoom sets its small first scale inside the call, before any step, so the block does
        // not show at full size first.
        Assert.Equal(new Vector2(0.1f), e.LocalScale);
        play.RunUntil(() => zoomed is not null);
        Assert.Equal(Block.ZoomDuration, zoomed!.Value - start, 0.017);
        Assert.Equal(Vector2.One, e.LocalScale);

        double? gone = null;
        start = play.Time;
        block.DestroyAnimation(() => gone = play.Time);
        play.RunUntil(() => gone is not null);
        Assert.Equal(Block.DestroyDuration, gone!.Value - start, 0.017);
        // Unlike the other two, this animation does not bring the scale back to one; the block
        // stays shrunk when it ends.
        Assert.Equal(0.01f, e.LocalScale.X, 4);
        // A null callback is refused at the call itself, whereas MergeAnimation accepts one.
        Assert.Throws<ArgumentNullException>(() => block.DestroyAnimation(null!));
    }

    [Fact]
    public void TheSelectionFrameIsTwentyUnitsLargerThanTheBlock()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var block = play.Put(6, 0, 2);
        block.EnableSelectAnimation(true);
        Assert.True(block.IsSelected);
        // The 20 units are added to both width and height, so a block of 136 gets a frame of 156.
        Assert.Equal(block.Element.Size + new Vector2(20f), block.Element.Find("Selection")!.Size);
        block.EnableSelectAnimation(false);
        Assert.False(block.IsSelected);
    }

    [Fact]
    public void TheTrailGrowsOverTheSlideAndIsHiddenAfter()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var block = play.Put(6, 0, 2);
        var trail = block.Element.Find("Trail")!;
        var w = block.Element.Size.X;
        // The slide goes from 150 to -300, so the full trail is 450 long. It begins as wide as the
        // block and with no length.
        block.TrailAnimation(0.1f, 150f, -300f);
        Assert.True(trail.ActiveSelf);
        Assert.Equal(new Vector2(0f, w), trail.AnchoredPosition);
        Assert.Equal(new Vector2(w, 0f), trail.Size);
        play.Host.Advance(0.05f);
        // Halfway through the time the length only has to be under way and not yet full, so the
        // check does not depend on the easing.
        Assert.InRange(trail.Size.Y, 100f, 449f);
        play.Host.Advance(0.06f);
        Assert.False(trail.ActiveSelf);
        Assert.Equal(new Vector2(w, 450f), trail.Size);
    }

    [Fact]
    public void TheHammerSwingsOnlyWhileShownAndStrikesInAFifthOfASecond()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty());
        var e = play.Host.Root.FindInDepth("Hammer")!;
        e.SetActive(true);
        var hammer = e.GetComponent<HammerAnimation>()!;
        Assert.True(hammer.IsSwinging);
        play.Host.Advance(0.5f);
        // The swing reaches -90 degrees after 0.5 seconds and is back at 0 after 0.75.
        Assert.Equal(-90f, e.Rotation, 1);
        play.Host.Advance(0.25f);
        Assert.Equal(0f, e.Rotation, 1);

        e.SetActive(false);
        Assert.False(hammer.IsSwinging);
        e.SetActive(true);
        // The swing is caught partway, so Stop has to bring the rotation back to 0 and not just
        // freeze it.
        play.Host.Advance(0.3f);
        hammer.Stop();
        Assert.False(hammer.IsSwinging);
        Assert.Equal(0f, e.Rotation, 3);

        double? struck = null;
        var start = play.Time;
        hammer.StartHit(() => struck = play.Time);
        play.RunUntil(() => struck is not null);
        Assert.Equal(HammerAnimation.StrikeDuration, struck!.Value - start, 0.017);
        // A strike ends turned to -90 and does not swing back by itself.
        Assert.Equal(-90f, e.Rotation, 1);
    }

    [Fact]
    public void AStandaloneBurstSpreadsNineParticlesThatVanishOnArrival()
    {
        using var play = new PlayedBoard();
        var holder = new Element("Burst");
        var particles = holder.AddComponent<Particles>();
        var template = new Element("Spark");
        template.AddComponent<Image>();
        particles.particleTemplate = template;
        holder.SetParent(play.Host.Root);

        particles.StartAnimation();
        Assert.Equal(9, holder.ChildCount);
        // At 0.29 seconds all the particles are still in flight; at 0.32, after the next advance,
        // they have arrived and been removed.
        play.Host.Advance(0.29f);
        Assert.All(holder.Children, p =>
        {
            Assert.InRange(p.AnchoredPosition.X, -50f, 49f);
            Assert.InRange(p.AnchoredPosition.Y, -50f, 49f);
        });
        play.Host.Advance(0.03f);
        Assert.Equal(0, holder.ChildCount);
    }

    [Fact]
    public void ThePointerComponentReportsPressReleaseAndMovesOnlyWhileEnabled()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var e = new Element("Pointer");
        var handler = e.AddComponent<BoardInputHandler>();
        var seen = new List<string>();
        handler.OnPress += p => seen.Add($"press {p.X}");
        handler.OnRelease += p => seen.Add($"release {p.X}");
        handler.OnMoveWhenPressed += (down, p) => seen.Add($"move {down} {p.X}");
        e.SetParent(host.Root);

        host.Press(new Vector2(10f, 10f));
        host.Move(new Vector2(20f, 10f));
        host.Release(new Vector2(30f, 10f));
        // A press and a release are each followed by a move report at the same point, and the flag
        // carries the button state. That is why OnMoveWhenPressed also fires once with False,
        // right after the release at 30.
        Assert.Equal(["press 10", "move True 10", "move True 20", "release 30", "move False 30"], seen);

        seen.Clear();
        host.Press(new Vector2(40f, 10f));
        handler.Enabled = false;
        host.Release(new Vector2(50f, 10f));
        host.Step();
        Assert.Equal(["press 40", "move True 40"], seen);
        // The release came while the component was off and was not seen, so the pressed state
        // stays as the press left it.
        Assert.True(handler.IsButtonPressed);
    }
}
