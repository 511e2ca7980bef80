using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Fernhollow;

/// <summary>
/// One full-size screen. Its element stays active for the whole run; a hidden screen is fully
/// transparent and lets the pointer through to what lies beneath.
/// </summary>
public class Screen : SafeAreaPanel
{
    internal string id = string.Empty;
    internal TransitionInfo showTransition = new();
    internal TransitionInfo hideTransition = new();

    private Tween? animation;
    private Vector2? restPosition;

    public string Id => id;

    /// <summary>Runs once when the screen manager starts, before the screen is first hidden.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void Show(bool back, bool immediate) => Transition(showTransition, back, immediate, true);

    public virtual void Hide(bool back, bool immediate) => Transition(hideTransition, back, immediate, false);

    /// <summary>Whether the screen is still coming in or going out.</summary>
    public bool IsInTransition => animation is not null;

    /// <summary>Fully shown and taking the pointer, or fully transparent and letting it through.</summary>
    public void SetVisibility(bool isVisible)
    {
        var group = CG;
        group.Alpha = isVisible ? 1f : 0f;
        group.Interactable = isVisible;
        group.BlocksPointer = isVisible;
    }

    /// <summary>
    /// An animated transition shows the screen first and then plays; an immediate one does not
    /// play, and an immediate hide leaves the screen invisible at once. The authored actions run
    /// when the transition is over: at once, or when its animation ends.
    /// </summary>
    private void Transition(TransitionInfo info, bool back, bool immediate, bool show)
    {
        StopAnimation();
        if (!info.animate)
        {
            SetVisibility(show);
            info.onTransition?.Invoke();
            return;
        }

        SetVisibility(true);
        if (!immediate && info.animationDuration > 0f)
        {
            Animate(info, back, show);
            return;
        }

        if (!show)
        {
            SetVisibility(false);
        }

        info.onTransition?.Invoke();
    }

    private void Animate(TransitionInfo info, bool back, bool show)
    {
        var group = CG;
        if (!show)
        {
            // a screen on its way out must not take the taps meant for the one coming in
            group.Interactable = false;
            group.BlocksPointer = false;
        }

        if (info.animationType == TransitionInfo.Type.Swipe)
        {
            var rest = restPosition ??= Element.AnchoredPosition;
            var width = Element.Width;

            // forward, the new screen comes in from the right and the old one leaves to the left
            var side = back ? -width : width;
            if (show)
            {
                Element.AnchoredPosition = rest with { X = rest.X + side };
            }

            animation = Element.TweenAnchorPosX(show ? rest.X : rest.X - side, info.animationDuration);
        }
        else
        {
            if (show)
            {
                group.Alpha = 0f;
            }

            animation = group.TweenAlpha(show ? 1f : 0f, info.animationDuration);
        }

        animation.SetEase(info.animationCurve).OnComplete(() =>
        {
            animation = null;
            if (!show)
            {
                SetVisibility(false);
                RestorePosition();
            }

            info.onTransition?.Invoke();
        });
    }

    private void StopAnimation()
    {
        if (animation is not null)
        {
            animation.Kill();
            animation = null;
            RestorePosition();
        }
    }

    private void RestorePosition()
    {
        if (restPosition is Vector2 rest)
        {
            Element.AnchoredPosition = rest;
        }
    }

    /// <summary>How a screen comes in or goes out.</summary>
    public sealed class TransitionInfo
    {
        internal bool animate;
        internal Type animationType = Type.Fade;
        internal float animationDuration = 0.3f;
        internal Ease animationCurve = Ease.OutQuad;
        internal OnTransitionEvent? onTransition;

        public enum Type
        {
            Fade = 0,
            Swipe = 1,
        }
    }

    /// <summary>The authored actions run when a transition is over.</summary>
    public sealed class OnTransitionEvent
    {
        private readonly List<Action> actions = [];

        public void AddListener(Action action) => actions.Add(action);

        public void RemoveListener(Action action) => actions.Remove(action);

        public void Invoke()
        {
            foreach (var action in actions.ToArray())
            {
                action();
            }
        }
    }
}
