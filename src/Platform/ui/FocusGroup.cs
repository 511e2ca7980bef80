using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Keyboard use of the controls (buttons, toggles) under its element, while that element is
/// shown: Tab and the arrows move a ring between the pressable ones in reading order (top to
/// bottom, then left to right; Shift+Tab, the left and the up arrow go back), Enter or Space
/// press the one in the ring as a click would, and Escape presses the first pressable of the
/// cancel buttons. The ring starts on <see cref="Main"/> every time the element is shown. It
/// acts only while nothing lies over its element's centre, and a key it acts on is used up, so
/// nothing under it sees it. In a form (a <see cref="TextFieldGroup"/> on the same element) the
/// text fields take their turn in the ring too: the one in the ring has the typing focus, the
/// left and right arrows, Enter and Space are the field's own there, and a field given the
/// focus by the pointer takes the ring with it.
/// </summary>
public sealed class FocusGroup : Component
{
    public const string RingName = "FocusRing";

    // buttons whose centres lie this close in height are one row, read left to right
    private const float RowTolerance = 40f;

    private static readonly Key[] Keys = [Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up, Key.Enter, Key.Space, Key.Escape];

    private static readonly Comparer<Component> LeftToRight = Comparer<Component>.Create(static (a, b) => a.Element.WorldPosition.X.CompareTo(b.Element.WorldPosition.X));

    private readonly List<IPointerClickHandler> found = [];
    private readonly List<Component> order = [];
    private readonly List<TextField> fields = [];
    private readonly List<Button> cancels = [];
    private Image? ring;

    /// <summary>The control the ring starts on, and the one Enter presses until the ring moves.</summary>
    public Component? Main { get; set; }

    public Color RingColor { get; set; } = Color.White;
    public float RingWidth { get; set; } = 8f;
    public float RingMargin { get; set; } = 14f;

    /// <summary>The control in the ring, or null when nothing here can be pressed.</summary>
    public Component? Focused { get; private set; }

    /// <summary>
    /// Adds a close, back or cancel button for Escape; the first that can be pressed is taken,
    /// and without any Escape is left alone.
    /// </summary>
    public void AddCancel(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        cancels.Add(button);
    }

    // the ring moves at the next update, not while the popup's tree is being switched on
    protected internal override void OnEnable() => Focused = null;

    protected internal override void Update()
    {
        var input = World.Input;
        if (Element.GetComponent<TextFieldGroup>()?.Focused is { } typing && typing != Focused)
        {
            Show(typing);
        }

        Refocus();

        // most frames press nothing; under a full-window ad the keys are the ad's
        if (!AnyKeyPressed(input) || !KeyShortcut.IsUncovered(Element))
        {
            return;
        }

        if (TakeKey(input, Key.Tab))
        {
            Move(input.IsKeyDown(Key.Shift) ? -1 : 1);
        }
        else if ((Focused is not TextField && TakeKey(input, Key.Right)) || TakeKey(input, Key.Down))
        {
            Move(1);
        }
        else if ((Focused is not TextField && TakeKey(input, Key.Left)) || TakeKey(input, Key.Up))
        {
            Move(-1);
        }
        else if (Focused is IPointerClickHandler f && (TakeKey(input, Key.Enter) | TakeKey(input, Key.Space)))
        {
            // both are used up: the one pressed with the other must not reach what lies under
            f.OnPointerClick();
        }
        else if (cancels.Find(IsUsable) is IPointerClickHandler c && TakeKey(input, Key.Escape))
        {
            c.OnPointerClick();
        }

        // pressing may have closed the group or moved its buttons
        if (Element.ActiveInHierarchy)
        {
            Refocus();
        }
    }

    private static bool AnyKeyPressed(InputState input)
    {
        foreach (var key in Keys)
        {
            if (input.WasKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TakeKey(InputState input, Key key)
    {
        if (!input.WasKeyPressed(key))
        {
            return false;
        }

        input.Consume(key);
        return true;
    }

    private void Move(int step)
    {
        Collect();
        if (order.Count == 0)
        {
            return;
        }

        var at = Focused is null ? -1 : order.IndexOf(Focused);
        var next = at < 0 ? 0 : (at + step + order.Count) % order.Count;
        Show(order[next]);
    }

    /// <summary>Keeps the ring on a button that can still be pressed: the main one, else the first.</summary>
    private void Refocus()
    {
        if (Focused is { } f && IsUsable(f) && IsUnder(f.Element, Element))
        {
            // a ring already shown on it stays as it is
            if (ring is not { Element.ActiveSelf: true } shown || shown.Element.Parent != f.Element)
            {
                Show(f);
            }

            return;
        }

        Collect();
        Show(Main is { } m && order.Contains(m) ? m : order.Count > 0 ? order[0] : null);
    }

    private void Collect()
    {
        found.Clear();
        Element.GetComponentsInChildren(found);
        order.Clear();
        foreach (var control in found)
        {
            if (control is Component c && IsUsable(c))
            {
                order.Add(c);
            }
        }

        if (Element.GetComponent<TextFieldGroup>() is not null)
        {
            fields.Clear();
            Element.GetComponentsInChildren(fields);
            order.AddRange(fields.FindAll(IsUsable));
        }

        order.Sort(static (a, b) => b.Element.WorldPosition.Y.CompareTo(a.Element.WorldPosition.Y));
        for (var start = 0; start < order.Count;)
        {
            var end = start + 1;
            var rowY = order[start].Element.WorldPosition.Y;
            while (end < order.Count && rowY - order[end].Element.WorldPosition.Y <= RowTolerance)
            {
                end++;
            }

            order.Sort(start, end - start, LeftToRight);
            start = end;
        }
    }

    private static bool IsUnder(Element e, Element ancestor)
    {
        for (var p = e.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUsable(Component c) =>
        c is TextField ? c.IsActiveAndEnabled : c is IPointerClickHandler h && c.IsActiveAndEnabled && PointerRouter.IsClickable(h);

    private void Show(Component? control)
    {
        Focused = control;
        if (Element.GetComponent<TextFieldGroup>() is { } form)
        {
            // typing goes to the field in the ring, and nowhere while a button has it
            form.Focus(control as TextField);
        }

        if (control is null)
        {
            ring?.Element.SetActive(false);
            return;
        }

        ring ??= MakeRing();
        var e = ring.Element;
        if (e.Parent != control.Element)
        {
            e.SetParent(control.Element);
        }

        e.SetAsLastSibling();
        var face = control.Element.GetComponent<Image>();
        ring.Shape = face?.Shape == ImageShape.Ellipse ? ImageShape.Ellipse : ImageShape.RoundedRectangle;
        ring.CornerRadius = (face?.CornerRadius ?? 0f) + RingMargin;
        ring.Color = RingColor;
        ring.OutlineWidth = RingWidth;
        e.SizeDelta = new Vector2(RingMargin * 2f);
        e.SetActive(true);
    }

    private Image MakeRing()
    {
        var e = new Element(RingName).Stretch();
        var image = e.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
