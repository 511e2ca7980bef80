using Platform.Tweening;
using Platform.UI;

namespace Fernhollow;

/// <summary>
/// Base of every popup. Its element is active only while it is the top of the popup stack, so
/// the activation hooks (OnEnable, OnDisable) run again whenever a popup above it opens or
/// closes; <see cref="OnShowing"/> runs only when it is opened.
/// </summary>
public class Popup : Component
{
    internal const float DefaultAnimDuration = 0.3f;

    internal bool canAndroidBackClosePopup;
    internal float animDuration = DefaultAnimDuration;
    internal AnimType animType = AnimType.Zoom;
    internal Element? rect;

    private PopupClosed? callback;
    private Tween? opening;

    public enum AnimType
    {
        Fade = 0,
        Zoom = 1,
    }

    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    /// <summary>Opens the popup with its data; the popup manager calls this.</summary>
    internal void Show(object[]? inData, PopupClosed? callback)
    {
        this.callback = callback;
        Element.SetActive(true);
        PlayOpening();
        OnShowing(inData ?? []);
    }

    /// <summary>Closes the popup at once.</summary>
    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>
    /// Closes the popup at once. The close callback runs first, while the popup is still active
    /// and still counted on the stack.
    /// </summary>
    public void Hide(bool cancelled, object[]? outData)
    {
        callback?.Invoke(cancelled, outData ?? []);
        opening?.Kill(complete: true);
        opening = null;
        Element.SetActive(false);
        OnHiding();
    }

    /// <summary>Reads the popup's data; derived popups call the base first.</summary>
    protected virtual void OnShowing(object[] inData)
    {
    }

    /// <summary>Tells the popup manager that this popup has closed.</summary>
    protected virtual void OnHiding() => PopupManager.In(World)?.OnPopupHiding(this);

    private void PlayOpening()
    {
        opening?.Kill();
        opening = null;
        switch (animType)
        {
            case AnimType.Zoom when rect is not null:
                rect.LocalScale = new(0.1f, 0.1f);
                opening = rect.TweenScale(1f, animDuration).SetEase(Ease.OutQuad);
                break;
            case AnimType.Fade when Element.GetComponent<GroupOpacity>() is { } group:
                group.Alpha = 0f;
                opening = group.TweenAlpha(1f, animDuration).SetEase(Ease.OutBack);
                break;
        }
    }
}
