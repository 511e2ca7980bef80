using Platform.Tweening;
using Platform.UI;

/// <summary>Turns a shine decoration about its depth axis at a steady 72 degrees a second, for good.</summary>
public sealed class ShiningAnimation : Component
{
    private Tween? turn;

    protected override void OnEnable() => turn ??= SteadyTurn.Start(Element);

    protected override void OnDestroy() => turn?.Kill();
}
