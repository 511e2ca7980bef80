namespace Platform.Tweening;

/// <summary>
/// The easing curves. A tween eases with <see cref="OutQuad"/> unless told otherwise; a
/// sequence moves through its timeline with <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutQuint,
    InBack,
    OutBack,
    InOutBounce,
}
