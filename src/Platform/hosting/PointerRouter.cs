using System.Numerics;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// Turns the pointer's press and release into element events. The element hit is the
/// top-most graphic under the pointer that catches it (groups that do not block the pointer
/// are skipped with their whole subtree); its nearest handler up the tree gets the event.
/// A click needs the press and the release on the same handler, which must be interactable,
/// with every group above it interactable too.
/// </summary>
internal sealed class PointerRouter
{
    private readonly World world;
    private IPointerClickHandler? pressedClick;
    private IPointerUpHandler? pressedUp;

    public PointerRouter(World world)
    {
        this.world = world;
    }

    public void Route()
    {
        var input = world.Input;
        if (!input.PointerPressedThisFrame && !input.PointerReleasedThisFrame)
        {
            return;
        }

        var point = world.Canvas.ScreenToCanvas(input.PointerPosition);
        var hit = HitTest(world.Canvas.Root, point);
        if (input.PointerPressedThisFrame)
        {
            pressedClick = hit is null ? null : FindUp<IPointerClickHandler>(hit);
            pressedUp = hit is null ? null : FindUp<IPointerUpHandler>(hit);
            SetPressed(pressedClick, true);
            hit?.GetComponentInParent<IPointerDownHandler>()?.OnPointerDown(point);
        }

        if (input.PointerReleasedThisFrame)
        {
            var click = pressedClick;
            var up = pressedUp;
            pressedClick = null;
            pressedUp = null;
            SetPressed(click, false);
            up?.OnPointerUp(point);
            if (click is not null && hit is not null && FindUp<IPointerClickHandler>(hit) == click && IsClickable(click))
            {
                click.OnPointerClick();
            }
        }
    }

    /// <summary>The top-most element under a canvas point whose graphic catches the pointer.</summary>
    public static Element? HitTest(Element root, Vector2 point)
    {
        Element? hit = null;
        Walk(root, point, ref hit);
        return hit;
    }

    private static void Walk(Element e, Vector2 point, ref Element? hit)
    {
        if (!e.ActiveSelf)
        {
            return;
        }

        var group = e.GetComponent<GroupOpacity>();
        if (group is { Enabled: true, BlocksPointer: false })
        {
            return;
        }

        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true } && e.Contains(point))
            {
                hit = e;
                break;
            }
        }

        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], point, ref hit);
        }
    }

    private static T? FindUp<T>(Element e)
        where T : class => e.GetComponentInParent<T>();

    private static bool IsClickable(IPointerClickHandler handler)
    {
        if (!handler.IsInteractable || handler is not Component c)
        {
            return false;
        }

        for (var e = c.Element; e is not null; e = e.Parent)
        {
            var g = e.GetComponent<GroupOpacity>();
            if (g is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    private static void SetPressed(IPointerClickHandler? handler, bool pressed)
    {
        if (handler is Button b)
        {
            b.IsPressed = pressed;
        }
    }
}
