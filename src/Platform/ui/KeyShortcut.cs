using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// A key that clicks the button on this element, but only when a click at the button's centre
/// would reach it now: it is shown and pressable and nothing (a popup, a shade, an overlay) lies
/// over it. The key is used up when it clicks.
/// </summary>
public sealed class KeyShortcut : Component
{
    private Button? button;

    public Key Key { get; set; }

    protected internal override void Awake() => button = GetComponent<Button>();

    protected internal override void Update()
    {
        var input = World.Input;
        if (button is not { } b || !input.WasKeyPressed(Key) || !PointerRouter.IsClickable(b) || !IsUncovered(b.Element))
        {
            return;
        }

        input.Consume(Key);
        b.OnClick.Invoke();
    }

    /// <summary>Whether a tap at the centre of <paramref name="e"/> would land on it or on something inside it.</summary>
    internal static bool IsUncovered(Element e)
    {
        if (e.World is not { } world)
        {
            return false;
        }

        var (min, size) = e.LocalRect;
        var centre = Vector2.Transform(min + (size / 2f), e.WorldMatrix);
        for (var hit = PointerRouter.HitTest(world.Canvas.Root, centre); hit is not null; hit = hit.Parent)
        {
            if (hit == e)
            {
                return true;
            }
        }

        return false;
    }
}
