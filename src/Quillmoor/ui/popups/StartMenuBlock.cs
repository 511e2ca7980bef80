using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>One starting block of the start popup's row: it grows and shows its frame while chosen.</summary>
public sealed class StartMenuBlock : Component
{
    public const string FrameName = "Frame";
    public const float SelectedScale = 1.2f;
    public const float SelectDuration = 0.2f;

    internal int powerNumber;

    private Tween? grow;

    public int PowerNumber => powerNumber;

    public bool IsSelected => Frame is { ActiveSelf: true };

    private Element? Frame => Element.Find(FrameName);

    public void Select()
    {
        Reset();
        grow = Element.TweenScale(SelectedScale, SelectDuration).SetEase(Ease.OutQuad);
        Frame?.SetActive(true);
    }

    public void Deselect()
    {
        Reset();
        Frame?.SetActive(false);
    }

    // a growth still running from an earlier choice would undo the reset
    private void Reset()
    {
        grow?.Kill();
        grow = null;
        Element.LocalScale = Vector2.One;
    }
}
