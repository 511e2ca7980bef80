using Platform.UI;

namespace Quillmoor.Tests.Game;

/// <summary>A diamond counter whose fly-in takes as long as the real one and then calls back.</summary>
internal sealed class SlowDiamondCounter : Component, IDiamondCounter
{
    public const float FlyIn = 0.45f + 0.5f;

    public List<(int From, int To)> Animations { get; } = [];

    public void AnimateDiamonds(int fromDiamonds, int toDiamonds, Action? OnFinish)
    {
        Animations.Add((fromDiamonds, toDiamonds));
        World.Scheduler.Delay(FlyIn, () => OnFinish?.Invoke(), this);
    }
}
