/*
 * Builds two mirrored endless tweens on the first enable, each block heading for the other's
 * starting place, and kills both on destroy.
 */
using Platform.Device;
using Platform.Tweening;
using Platform.UI;

/// <summary>The element's first two children (blocks) change places and back, for good.</summary>
public sealed class BlocksAnimation : Component
{
    public const float Duration = 1.5f;

    private Tween? first;
    private Tween? second;
    private bool built;

    protected override void OnEnable()
    {
        if (built)
        {
            return;
        }

        // Set before the child check, so an element with too few blocks logs its error once and
        // later enables don't retry.
        built = true;
        if (Element.ChildCount < 2)
        {
            Log.Error($"[BlocksAnimation] '{Element.Name}' needs two blocks to swap and has {Element.ChildCount}");
            return;
        }

        var a = Element.GetChild(0);
        var b = Element.GetChild(1);

        // both places are read before either block moves
        var placeOfA = a.LocalPosition;
        var placeOfB = b.LocalPosition;
        first = Swing(a, placeOfB);
        second = Swing(b, placeOfA);
    }

    protected override void OnDestroy()
    {
        // The tweens never end by themselves; both are null when setup stopped early.
        first?.Kill();
        second?.Kill();
    }

    /// <summary>
    /// Yoyo plays every second loop backwards, so a round trip takes 2 × 1.5 = 3 s.
    /// </summary>
    private static Tween Swing(Element block, System.Numerics.Vector2 to) =>
        block.TweenAnchorPos(to, Duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}
