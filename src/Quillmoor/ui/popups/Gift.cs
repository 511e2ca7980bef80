using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Press feedback for a reward button: it swells while pressed. It can also show whether a
/// reward is ready, with a slow pulse while it is.
/// </summary>
public sealed class Gift : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 1.1f;
    public const float ZoomScale = 1.12f;
    public const float ZoomHalfPeriod = 1f;

    internal Element? rewardEnabled;
    internal Element? rewardDisabled;

    private Sequence? zoomAnimation;

    /// <summary>Called when the pointer is released after a press on the element.</summary>
    public Action? OnButtonUp { get; set; }

    public void OnPointerDown(Vector2 canvasPosition) => Element.LocalScale = new Vector2(PressedScale);

    public void OnPointerUp(Vector2 canvasPosition)
    {
        Element.LocalScale = Vector2.One;
        OnButtonUp?.Invoke();
    }

    public void UpdateButtonAppearance(bool reward)
    {
        ShowReward(reward);
        if (!reward)
        {
            return;
        }

        if (zoomAnimation is null)
        {
            zoomAnimation = Tweens.Sequence();
            zoomAnimation.Append(Element.TweenScale(new Vector2(ZoomScale), ZoomHalfPeriod).SetEase(Ease.OutQuad))
                .Append(Element.TweenScale(Vector2.One, ZoomHalfPeriod).SetEase(Ease.OutQuad));
            zoomAnimation.SetLoops(-1, LoopType.Restart);
        }
        else
        {
            zoomAnimation.Play();
        }
    }

    public void DisabledZoomAnimation()
    {
        ShowReward(false);
        zoomAnimation?.Pause();
    }

    private void ShowReward(bool reward)
    {
        rewardEnabled?.SetActive(reward);
        rewardDisabled?.SetActive(!reward);
    }
}
