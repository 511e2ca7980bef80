using System.Numerics;
using Platform.Input;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// Turns the pointer into element events. The element hit is the top-most one (last in
/// drawing order) with an enabled graphic that catches the pointer; a group that does not
/// block the pointer lets it through its whole subtree. From the element hit, each kind of
/// event goes to the nearest enabled component up the tree that takes it:
/// <list type="bullet">
/// <item>press: <see cref="IPointerDownHandler"/>;</item>
/// <item>release: <see cref="IPointerUpHandler"/> of the element pressed, wherever the release is;</item>
/// <item>click: <see cref="IPointerClickHandler"/>, when the press and the release found the
/// same one and it, and every group above it, is interactable.</item>
/// </list>
/// A control that is not interactable still catches the pointer, so what lies under it gets
/// nothing.
/// </summary>
internal sealed class PointerRouter
{
    private readonly World world;
    private IPointerClickHandler? pressedClick;
    private IPointerUpHandler? pressedUp;
    private Button? hovered;

    public PointerRouter(World world)
    {
        this.world = world;
    }

    public void Route()
    {
        var input = world.Input;
        var point = world.Canvas.ScreenToCanvas(input.PointerPosition);
        var hit = HitTest(world.Canvas.Root, point);
        var under = input.TouchCount == 0 && hit is not null ? FindUp<IPointerClickHandler>(hit) : null;
        SetHovered(under as Button);
        input.Cursor = under is not null && IsClickable(under) ? PointerCursor.Hand : PointerCursor.Arrow;
        if (input.PointerPressedThisFrame)
        {
            Press(hit, point);
        }

        if (input.PointerReleasedThisFrame)
        {
            Release(hit, point);
        }
    }

    private void Press(Element? hit, Vector2 point)
    {
        SetPressed(pressedClick, false);
        pressedClick = hit is null ? null : FindUp<IPointerClickHandler>(hit);
        pressedUp = hit is null ? null : FindUp<IPointerUpHandler>(hit);
        if (pressedClick is not null && IsClickable(pressedClick))
        {
            SetPressed(pressedClick, true);
        }

        var down = hit is null ? null : FindUp<IPointerDownHandler>(hit);
        try
        {
            down?.OnPointerDown(point);
        }
        catch (Exception e) when (world.Errors.KeepGoing)
        {
            FrameErrors.Report(e, $"{down!.GetType().Name}.OnPointerDown");
        }
    }

    private void Release(Element? hit, Vector2 point)
    {
        var click = pressedClick;
        var up = pressedUp;
        pressedClick = null;
        pressedUp = null;
        SetPressed(click, false);
        try
        {
            if (up is not null && !IsGone(up))
            {
                up.OnPointerUp(point);
            }

            if (click is not null && hit is not null && FindUp<IPointerClickHandler>(hit) == click && IsClickable(click))
            {
                click.OnPointerClick();
            }
        }
        catch (Exception e) when (world.Errors.KeepGoing)
        {
            FrameErrors.Report(e, "a pointer release handler");
        }
    }

    /// <summary>The top-most element under a canvas point whose graphic catches the pointer.</summary>
    public static Element? HitTest(Element root, Vector2 point)
    {
        Element? hit = null;
        var parent = root.Parent;
        Walk(root, point, parent?.WorldMatrix ?? Matrix3x2.Identity, parent?.Size ?? Vector2.Zero, parent?.Pivot ?? Vector2.Zero, ref hit);
        return hit;
    }

    private static void Walk(Element e, Vector2 point, Matrix3x2 parentMatrix, Vector2 parentSize, Vector2 parentPivot, ref Element? hit)
    {
        if (!e.ActiveSelf)
        {
            return;
        }

        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GroupOpacity { Enabled: true, BlocksPointer: false, IsDestroyed: false })
            {
                return;
            }
        }

        var matrix = e.LocalMatrixIn(parentSize, parentPivot) * parentMatrix;
        var size = e.SizeIn(parentSize);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false })
            {
                if (e.Contains(point, matrix, size))
                {
                    hit = e;
                }

                break;
            }
        }

        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], point, matrix, size, e.Pivot, ref hit);
        }
    }

    /// <summary>The nearest enabled component of the kind, from <paramref name="e"/> up the tree.</summary>
    private static T? FindUp<T>(Element e)
        where T : class
    {
        for (var x = e; x is not null; x = x.Parent)
        {
            var components = x.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && components[i] is { Enabled: true, IsDestroyed: false })
                {
                    return t;
                }
            }
        }

        return null;
    }

    private static bool IsGone(object handler) => handler is Component { IsActiveAndEnabled: false };

    /// <summary>Whether a click would reach the handler now: it and every group above it take clicks.</summary>
    internal static bool IsClickable(IPointerClickHandler handler)
    {
        if (!handler.IsInteractable || handler is not Component c || c.IsDestroyed)
        {
            return false;
        }

        for (var e = c.Element; e is not null; e = e.Parent)
        {
            var components = e.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is GroupOpacity { Enabled: true, Interactable: false, IsDestroyed: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void SetHovered(Button? button)
    {
        if (button == hovered)
        {
            return;
        }

        hovered?.IsHovered = false;
        hovered = button;
        hovered?.IsHovered = true;
    }

    private static void SetPressed(IPointerClickHandler? handler, bool pressed)
    {
        if (handler is Button b)
        {
            b.IsPressed = pressed;
        }
    }
}
