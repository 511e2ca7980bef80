using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A new player's first taps in the real window under the test display: the tap that takes the
/// tutorial away and the shop's Back button drop nothing, and the next tap on the board drops.
/// </summary>
public sealed class FirstRunWindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-first-run-test-" + Guid.NewGuid().ToString("N"));

    public FirstRunWindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [OnlinePlayFact]
    public void TheTutorialsTapAndTheShopsBackButtonDropNothing()
    {
        using var game = new FirstRunWindow(Path.Combine(scratch, "data"), display.Name!);

        // over the middle column: the tutorial's tap only begins play
        game.Click(new(540f, 985f));
        Thread.Sleep(1500);
        Assert.All(Grid(game.Data).SelectMany(row => row), power => Assert.Equal(0, power));

        game.Click(PopupButtons.CentreOf("ShopButton"));
        Thread.Sleep(800);
        var back = PopupButtons.CentreOf("ShopBackButton", PopupIds.Shop);
        Assert.InRange(back.Y, 460f, 1510f);
        game.Click(back);
        Thread.Sleep(1500);
        Assert.All(Grid(game.Data).SelectMany(row => row), power => Assert.Equal(0, power));

        game.Click(new(540f, 985f));
        WaitFor(() => TopRow(game.Data)[2] > 0, "the drop into the middle column");
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
