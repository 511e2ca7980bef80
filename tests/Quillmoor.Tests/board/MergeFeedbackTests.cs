/*
 * Plays single merges on a headless board and inspects the elements they leave on screen, partway
 * through or just after the turn. Grids are written top row first, so the first string is row 6,
 * where columns start filling, and a drop comes in from row 0. The last test plays one position
 * with and without the feedback, to show that it changes neither event times nor the random
 * sequence.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor.Tests.Boards;

/// <summary>What a merge shows beside the turn: the flying block's tail and head, the points, the ring and the burst.</summary>
public class MergeFeedbackTests
{
    private static readonly string[] Empty = [". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."];

    [Fact]
    public void TheFlyingBlockKeepsItsNumberUprightAheadOfATailThatFadesBehindIt()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished([.. Empty, "1 1 . . ."]), play: false);
        var flyer = play.BlockAt(0, 1);
        var streak = flyer.Element.Find("Merge")!;
        flyer.MergeAnimation(new Vector2(0f, 150f), null);
        // Half the duration catches the block in mid-flight, while head and tail are both showing.
        play.Host.Advance(Block.MergeDuration / 2f);

        var head = streak.Find(Block.HeadName)!;
        Assert.True(head.ActiveInHierarchy);
        Assert.Equal(0f, head.WorldRotation, 3);
        Assert.Equal(flyer.Element.Size, head.Size);
        Assert.Equal(flyer.LabelText, head.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(flyer.TileColor, head.GetComponent<Image>()!.Color);

        // the steps run from the far end of the tail to the head, each more solid than the last
        var alphas = Enumerable.Range(0, Block.TailSteps).Select(k => streak.Find(Block.TailStepName + k)!.GetComponent<Image>()!.Color.A).ToArray();
        Assert.Equal(alphas.Order(), alphas);
        // Even the step nearest the head stays translucent, so the head stands out from its tail.
        Assert.True(alphas[0] < 0.3f && alphas[^1] < 1f, string.Join(", ", alphas));
        Assert.False(streak.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void AMergeShowsItsPointsRisingFromTheMergedBlockAndARingThatFades()
    {
        using var play = new PlayedBoard();
        play.Start(new TestRecord(TestRecord.Parse(["3 . . . .", .. Empty]), nextBlockPower: 3));
        // The dropped 3 meets the 3 in row 6 and makes a 4, worth 2^4 = 16 points.
        play.Drop(0);

        var points = play.Board.Element.FindInDepth("Points")!;
        Assert.Equal("+16", points.Find("Figure")!.GetComponent<Label>()!.Text);
        var merged = play.BlockAt(6, 0);
        Assert.Equal(merged.Element.WorldPosition.X, points.WorldPosition.X, 1);
        // The point 40 units below the centre of the points must clear the block's top edge, which
        // is its centre plus half its height.
        Assert.True(points.WorldPosition.Y - 40f >= merged.Element.WorldPosition.Y + (merged.Element.Size.Y / 2f), "the points cover the block's number");
        var ring = play.Board.Element.FindInDepth("Ring")!;
        Assert.Equal(merged.Element.WorldPosition.X, ring.WorldPosition.X, 1);

        play.Host.Advance(MergeFeedback.PointsDuration + 0.05f);
        Assert.False(points.ActiveSelf);
        Assert.False(ring.ActiveSelf);
    }

    /// <summary>
    /// Two 7s make an 8, which gets the burst; two 5s make a 6, which does not.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(5, false)]
    public void OnlyANewTopBlockFromTheFirstMilestoneUpGetsABurstBehindIt(int power, bool burst)
    {
        using var play = new PlayedBoard();
        play.Start(new TestRecord(TestRecord.Parse([$"{power} . . . .", .. Empty]), nextBlockPower: power));
        play.Drop(0);

        var behind = play.Board.Element.Find("FeedbackBehind")!;
        var sparks = behind.Children.Count(c => c.Name == "Spark" && c.ActiveSelf);
        Assert.Equal(burst ? MergeFeedback.Sparks : 0, sparks);
        // Siblings with a lower index are drawn first, so the burst stays under the grid.
        Assert.True(behind.SiblingIndex < play.Grid.Element.SiblingIndex, "the burst is drawn over the blocks");
    }

    [Fact]
    public void TheFeedbackLeavesTheTurnsPaceAndTheGamesDiceAsTheyWere()
    {
        var (times, draw) = Played(withFeedback: true);
        var (plainTimes, plainDraw) = Played(withFeedback: false);

        Assert.Equal(plainTimes, times);
        Assert.Equal(plainDraw, draw);
    }

    /// <summary>
    /// Plays the same drop from the same seed and returns the event times with one further random
    /// number. Had the feedback drawn from the game's generator, that number would differ between
    /// the two runs.
    /// </summary>
    private static (List<double> Times, int Draw) Played(bool withFeedback)
    {
        using var play = new PlayedBoard();
        if (!withFeedback)
        {
            play.Board.feedback = null;
        }

        play.Start(new TestRecord(TestRecord.Parse(["7 6 . . .", "6 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]), nextBlockPower: 6));
        // The 6 lands at (5, 1), below one 6 and beside another, so the turn is sure to merge.
        play.Drop(1);
        return ([.. play.EventTimes], play.Host.World.Random.Range(0, 1_000_000));
    }
}
