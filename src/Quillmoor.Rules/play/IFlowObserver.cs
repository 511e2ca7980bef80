namespace Quillmoor.Play;

/// <summary>Watches a simulated game: each popup as the game flow opens it, and each input once all its effects are over.</summary>
public interface IFlowObserver
{
    void Opened(FlowPopup popup);

    void Stepped(ReplayInput input);
}
