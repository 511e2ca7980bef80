using Fernhollow;

namespace Quillmoor.Rules.Tests.Flow;

/// <summary>A stage that plays the flow's board operations on a model and keeps the popups it is asked to open.</summary>
internal sealed class RecordedStage : IGameFlowStage
{
    public BoardModel Board { get; } = new();

    public List<FlowPopup> Opened { get; } = [];

    BoardModel? IGameFlowStage.Model => Board;

    public void Open(FlowPopup popup) => Opened.Add(popup);

    public void LevelReached(int power)
    {
    }

    public void TopPowerReached()
    {
    }

    public void NewBlockPresented(int power)
    {
    }

    public void RemoveRetired(int power) => Board.RemoveRetired(1, power);

    public void Double(CellIndex cell) => Board.Double(cell);

    public void Continue() => Board.Continue();

    public void SettleAfterRemoval() => Board.RunTurn();
}
