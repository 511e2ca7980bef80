namespace Quillmoor;

/// <summary>The diamond counter as the game flow drives it when earned diamonds fly in.</summary>
public interface IDiamondCounter
{
    /// <summary>Counts from one amount to another as the diamonds arrive, then calls <paramref name="OnFinish"/>.</summary>
    void AnimateDiamonds(int fromDiamonds, int toDiamonds, Action? OnFinish);
}
