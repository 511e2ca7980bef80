/*
 * Subscribes to the Button on its own element in Awake, turns each tap into a new caption and a
 * restarted bounce, and removes the same handler in OnDestroy.
 */
using System.Numerics;
using System.Globalization;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>Counts taps on its button and gives each one a little bounce.</summary>
internal sealed class TapCounter : Component
{
    private int taps;
    private Button? button;

    public Label? Caption { get; set; }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnTap);
    }

    private void OnTap()
    {
        taps++;
        if (Caption is not null)
        {
            Caption.Text = taps == 1 ? "Tapped once" : "Tapped " + taps.ToString(CultureInfo.InvariantCulture) + " times";
        }

        // SetTarget below ties the sequence to the element, which is how a quick second tap finds
        // the running bounce here. Resetting the scale then keeps a bounce cut short at, say, 1.05
        // from being the next one's starting size.
        Tweens.Kill(Element);
        Element.LocalScale = Vector2.One;
        Tweens.Sequence()
            .Append(Element.TweenScale(1.08f, 0.09f))
            .Append(Element.TweenScale(1f, 0.25f).SetEase(Ease.OutBack))
            .SetTarget(Element);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnTap);
}
