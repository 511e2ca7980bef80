using System.Buffers;
using System.Numerics;
using Platform.Hosting;
using static Platform.UI.ComponentHooks;

namespace Platform.UI;

/// <summary>
/// One node of the UI tree: a name, an active flag, a rectangle placed in its parent, and
/// components. Coordinates are canvas units, x to the right and y upward.
/// </summary>
/// <remarks>
/// Placement follows the usual anchored-rectangle model: the anchors pick a reference
/// rectangle inside the parent, the pivot is the point of this rectangle that sits at the
/// anchored position, and size is the anchors' span plus <see cref="SizeDelta"/>. Rotation
/// and scale turn and stretch the rectangle about its pivot.
/// Activation hooks run parent first, then children in order, both when an element becomes
/// live and when it stops being live; they run only when the element's live state really
/// changes (its own flag, a parent's flag, or being attached to or detached from the canvas).
/// A component wakes (Awake, then OnEnable) as soon as its element is active under a running
/// world's canvas, so layouts build a subtree detached, wire its fields, and attach it last.
/// </remarks>
public sealed class Element
{
    private readonly List<Element> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Element(string name = "Element")
    {
        Name = name;
    }

    public string Name { get; set; }
    public Element? Parent { get; private set; }
    public IReadOnlyList<Element> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>The world whose canvas this element hangs under, if any.</summary>
    public World? World => Root.world;

    internal World? world;

    public Element Root
    {
        get
        {
            var e = this;
            while (e.Parent is not null)
            {
                e = e.Parent;
            }

            return e;
        }
    }

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>A render layer number for the game's own grouping; every layer is drawn and hit alike.</summary>
    public int Layer { get; set; }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set
        {
            anchorMin = value;
            anchorMax = value;
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public Element Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The size of this rectangle in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = Parent?.Size ?? Vector2.Zero;
            return ((anchorMax - anchorMin) * parentSize) + SizeDelta;
        }
        set
        {
            var parentSize = Parent?.Size ?? Vector2.Zero;
            SizeDelta = value - ((anchorMax - anchorMin) * parentSize);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The pivot's position in the parent's frame, measured from the parent's pivot.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 WorldPosition
    {
        get => Parent is null ? LocalPosition : Vector2.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>The rotation on the canvas: this element's and its parents' together, in degrees.</summary>
    public float WorldRotation
    {
        get
        {
            var r = 0f;
            for (var e = this; e is not null; e = e.Parent)
            {
                r += e.Rotation;
            }

            return r;
        }
    }

    /// <summary>The scale on the canvas: the product of this element's and its parents' scales.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var e = this; e is not null; e = e.Parent)
            {
                s *= e.LocalScale;
            }

            return s;
        }
    }

    /// <summary>From this element's frame (origin at its pivot) to the canvas.</summary>
    public Matrix3x2 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Matrix3x2 LocalMatrix => Compose(LocalPosition);

    /// <summary>The size, given the parent's size; for walks of the tree that carry it down.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => ((anchorMax - anchorMin) * parentSize) + SizeDelta;

    /// <summary>The local matrix, given the parent's size and pivot; for walks of the tree that carry them down.</summary>
    internal Matrix3x2 LocalMatrixIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorPoint = anchorMin + ((anchorMax - anchorMin) * pivot);
        return Compose(((anchorPoint - parentPivot) * parentSize) + AnchoredPosition);
    }

    private Matrix3x2 Compose(Vector2 position)
    {
        if (Rotation == 0f)
        {
            return new Matrix3x2(LocalScale.X, 0f, 0f, LocalScale.Y, position.X, position.Y);
        }

        return Matrix3x2.CreateScale(LocalScale) *
            Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) *
            Matrix3x2.CreateTranslation(position);
    }

    /// <summary>The rectangle in its own frame: lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>A point of this element's frame (origin at its pivot) on the canvas.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>A canvas point in this element's frame; (0, 0) when the element is scaled to nothing.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is null)
        {
            return Vector2.Zero;
        }

        var parentSize = Parent.Size;
        var parentMin = -Parent.pivot * parentSize;
        var anchorPoint = anchorMin + ((anchorMax - anchorMin) * pivot);
        return parentMin + (anchorPoint * parentSize);
    }

    /// <summary>Whether the point (canvas units) lies inside this rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => Contains(canvasPoint, WorldMatrix, Size);

    internal bool Contains(Vector2 canvasPoint, Matrix3x2 world, Vector2 size)
    {
        if (!Matrix3x2.Invert(world, out var inv))
        {
            return false;
        }

        var p = Vector2.Transform(canvasPoint, inv);
        var min = -pivot * size;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>True when this element is in the tree of a world's canvas and active there.</summary>
    internal bool IsLive
    {
        get
        {
            for (var e = this; ; e = e.Parent)
            {
                if (!e.activeSelf || e.IsDestroyed)
                {
                    return false;
                }

                if (e.Parent is null)
                {
                    return e.world is not null;
                }
            }
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasLive = IsLive;
        activeSelf = value;
        var nowLive = IsLive;
        if (wasLive != nowLive)
        {
            PropagateLive(nowLive, World);
        }
    }

    /// <summary>
    /// Runs the hooks of this subtree for a change of its live state. A hook may change the
    /// tree; the walk stops where the state it carries no longer holds, because that change
    /// ran its own walk.
    /// </summary>
    private void PropagateLive(bool live, World? w)
    {
        var n = components.Count;
        if (n > 0)
        {
            var snapshot = ArrayPool<Component>.Shared.Rent(n);
            components.CopyTo(snapshot);
            for (var i = 0; i < n && IsLive == live; i++)
            {
                RefreshComponent(snapshot[i], live, w);
            }

            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }

        var m = children.Count;
        if (m > 0)
        {
            var snapshot = ArrayPool<Element>.Shared.Rent(m);
            children.CopyTo(snapshot);
            for (var i = 0; i < m && IsLive == live; i++)
            {
                var child = snapshot[i];
                if (child.Parent == this && child.activeSelf && !child.IsDestroyed)
                {
                    child.PropagateLive(live, w);
                }
            }

            Array.Clear(snapshot, 0, m);
            ArrayPool<Element>.Shared.Return(snapshot);
        }
    }

    internal void RefreshComponent(Component c)
    {
        var live = IsLive;
        RefreshComponent(c, live, World);
    }

    private void RefreshComponent(Component c, bool live, World? w)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (live && w is not null)
        {
            if (!c.IsAwake)
            {
                c.IsAwake = true;
                w.Register(c);
                Call(w, c, Hook.Awake);
                if (c.IsDestroyed || !IsLive)
                {
                    return;
                }
            }

            if (c.Enabled && !c.IsEnabledHooked)
            {
                c.IsEnabledHooked = true;
                Call(w, c, Hook.OnEnable);
            }
            else if (!c.Enabled && c.IsEnabledHooked)
            {
                c.IsEnabledHooked = false;
                Call(w, c, Hook.OnDisable);
            }
        }
        else if (c.IsEnabledHooked)
        {
            c.IsEnabledHooked = false;
            Call(w, c, Hook.OnDisable);
        }
    }

    /// <summary>
    /// Puts this element under <paramref name="parent"/> (last among its children), or detaches
    /// it. With <paramref name="keepWorldPosition"/> its position, rotation and scale on the
    /// canvas stay as they were; otherwise its local values stay.
    /// </summary>
    public void SetParent(Element? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
        {
            return;
        }

        if (IsDestroyed || parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"'{Name}' cannot be put under '{parent?.Name}': one of them is destroyed");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot be put under its own descendant");
            }
        }

        Reparent(parent, keepWorldPosition ? CapturePlacement() : null);
    }

    private void Reparent(Element? parent, Placement? keep)
    {
        var oldWorld = World;
        var wasLive = IsLive;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keep is { } k)
        {
            ApplyPlacement(k);
        }

        var nowLive = IsLive;
        if (wasLive != nowLive)
        {
            PropagateLive(nowLive, nowLive ? World : oldWorld);
        }
    }

    private Placement CapturePlacement() => new(WorldPosition, WorldRotation, LossyScale);

    private void ApplyPlacement(Placement k)
    {
        Rotation = k.Rotation - (Parent?.WorldRotation ?? 0f);
        var ps = Parent?.LossyScale ?? Vector2.One;
        LocalScale = new Vector2(ps.X != 0f ? k.Scale.X / ps.X : k.Scale.X, ps.Y != 0f ? k.Scale.Y / ps.Y : k.Scale.Y);
        WorldPosition = k.Position;
    }

    /// <summary>Makes a child element, active, with centred anchors.</summary>
    public Element AddChild(string name)
    {
        var e = new Element(name);
        e.SetParent(this);
        return e;
    }

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
            {
                return;
            }

            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Element GetChild(int index) => children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Element? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var e = this;
        foreach (var part in path.Split('/'))
        {
            Element? next = null;
            for (var i = 0; i < e.children.Count; i++)
            {
                if (e.children[i].Name == part)
                {
                    next = e.children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            e = next;
        }

        return e;
    }

    /// <summary>The first element with the name, depth first, this element included, inactive ones too.</summary>
    public Element? FindInDepth(string name)
    {
        if (Name == name)
        {
            return this;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var hit = children[i].FindInDepth(name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; on a live element it wakes at once.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }

        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on an element");
        }

        component.Attach(this);
        components.Add(component);
        if (IsLive)
        {
            RefreshComponent(component, true, World);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var hit = children[i].GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                into.Add(t);
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Destroys this element, its components and its children at once: each component gets
    /// OnDisable (if it was enabled) and OnDestroy (if it woke), this element's before its
    /// children's. From then on none of them is found, updated, drawn or called back.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var w = World;
        DestroyTree(w);
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void DestroyTree(World? w)
    {
        IsDestroyed = true;
        foreach (var c in components.ToArray())
        {
            DestroyComponent(c, w);
        }

        foreach (var child in children.ToArray())
        {
            if (!child.IsDestroyed)
            {
                child.DestroyTree(w);
            }
        }
    }

    /// <summary>Removes one component, running its hooks.</summary>
    public void DestroyComponent(Component c)
    {
        if (!components.Contains(c))
        {
            return;
        }

        DestroyComponent(c, World);
        components.Remove(c);
    }

    private static void DestroyComponent(Component c, World? w)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsEnabledHooked)
        {
            c.IsEnabledHooked = false;
            Call(w, c, Hook.OnDisable);
        }

        c.MarkDestroyed();
        w?.Unregister(c);
        if (c.IsAwake)
        {
            Call(w, c, Hook.OnDestroy);
        }
    }

    /// <summary>
    /// A deep, independent copy of this element and everything under it, put under
    /// <paramref name="parent"/> with the template's local layout.
    /// </summary>
    public Element Instantiate(Element? parent = null) => Instantiate(parent, keepWorldPosition: false);

    /// <summary>A deep copy put under <paramref name="parent"/>; with <paramref name="keepWorldPosition"/> it shows where the template is on the canvas.</summary>
    public Element Instantiate(Element? parent, bool keepWorldPosition)
    {
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"a copy of '{Name}' cannot be put under the destroyed '{parent.Name}'");
        }

        Placement? placement = keepWorldPosition ? CapturePlacement() : null;
        var copy = ElementCloner.Copy(this);
        if (parent is not null || placement is not null)
        {
            copy.Reparent(parent, placement);
        }

        return copy;
    }

    internal Element CloneNode()
    {
        var e = new Element(Name)
        {
            activeSelf = activeSelf,
            anchorMin = anchorMin,
            anchorMax = anchorMax,
            pivot = pivot,
            AnchoredPosition = AnchoredPosition,
            SizeDelta = SizeDelta,
            Rotation = Rotation,
            LocalScale = LocalScale,
            Layer = Layer,
        };
        return e;
    }

    internal void AttachCloned(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void AddClonedChild(Element child)
    {
        child.Parent = this;
        children.Add(child);
    }

    public override string ToString() => $"Element '{Name}'";

    private readonly record struct Placement(Vector2 Position, float Rotation, Vector2 Scale);
}
