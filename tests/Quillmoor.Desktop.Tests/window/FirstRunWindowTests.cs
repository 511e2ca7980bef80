using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A new player's first taps in the real window under the test display: the tap that takes the
/// tutorial away and the shop's Back button drop nothing, and the next tap on the board drops.
/// Each test starts the game on a data folder of its own.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class FirstRunWindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-first-run-test-" + Guid.NewGuid().ToString("N"));

    public FirstRunWindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [PlayFact]
    public void TheTutorialsTapOverTheBoardOnlyBeginsPlayAndTheNextTapDrops()
    {
        using var game = new FirstRunWindow(Path.Combine(scratch, "data"), display.Name!);

        game.Click(MiddleColumn);
        Thread.Sleep(1500);
        AssertEmpty(game);

        game.Click(MiddleColumn);
        WaitFor(() => TopRow(game.Data)[2] > 0, "the drop into the middle column");
    }

    /// <summary>The shop opened from the HUD and closed with its Back button, which lies over the board.</summary>
    [OnlinePlayFact]
    public void ClosingTheShopWithItsBackButtonDropsNothing()
    {
        using var game = new FirstRunWindow(Path.Combine(scratch, "data"), display.Name!);
        game.Click(new(540f, 1560f));
        Thread.Sleep(400);

        game.Click(PopupButtons.CentreOf("ShopButton"));
        Thread.Sleep(800);
        var back = PopupButtons.CentreOf("ShopBackButton", PopupIds.Shop);
        Assert.InRange(back.Y, 460f, 1510f);
        game.Click(back);
        Thread.Sleep(1500);
        AssertEmpty(game);

        game.Click(MiddleColumn);
        WaitFor(() => TopRow(game.Data)[2] > 0, "the drop into the middle column");
    }

    private static System.Numerics.Vector2 MiddleColumn => new(540f, 985f);

    private static void AssertEmpty(FirstRunWindow game) =>
        Assert.All(Grid(game.Data).SelectMany(row => row), power => Assert.Equal(0, power));

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
