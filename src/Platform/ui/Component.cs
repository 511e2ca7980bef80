using System.Reflection;
using Platform.Hosting;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// Behaviour attached to an element. Lifecycle, in order: <see cref="Awake"/> once, when the
/// element is first active in the hierarchy of a running world; <see cref="OnEnable"/> each
/// time it becomes active; <see cref="Start"/> before its first <see cref="Update"/>;
/// <see cref="Update"/> every frame while active; <see cref="OnDisable"/> when it stops being
/// active; <see cref="OnDestroy"/> once, when destroyed.
/// </summary>
public abstract class Component
{
    private Element? element;
    private bool enabled = true;

    public Element Element => element ?? throw new InvalidOperationException("component is not attached");

    public string Name => Element.Name;

    public bool IsDestroyed { get; private set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledHooked { get; set; }
    internal long Serial { get; set; }

    /// <summary>Whether this component takes part; an inactive element disables all of its components.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            element?.RefreshComponent(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && element is { ActiveInHierarchy: true };

    /// <summary>The world this component lives in (the one that is running).</summary>
    protected static World World => World.Current;

    public T? GetComponent<T>()
        where T : class => Element.GetComponent<T>();

    internal void Attach(Element owner) => element = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The app lost or regained focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The app was paused (minimised) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// Calls the named method of this component after <paramref name="seconds"/> of game time;
    /// nothing happens if the component is destroyed first.
    /// </summary>
    public void Invoke(string methodName, float seconds) => World.Scheduler.InvokeByName(this, methodName, seconds);

    public void CancelInvoke(string methodName) => World.Scheduler.CancelByName(this, methodName);

    public void CancelInvoke() => World.Scheduler.CancelAllOf(this);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs a timed routine owned by this component; each yielded number is a wait in seconds.</summary>
    public Routine StartRoutine(IEnumerable<float> routine) => World.Scheduler.StartRoutine(routine, this);

    /// <summary>
    /// Makes a copy for a copied element. References to elements and components inside the
    /// copied tree are remapped by the caller; override to copy private mutable state.
    /// </summary>
    protected internal virtual Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.element = null;
        copy.IsAwake = false;
        copy.IsStarted = false;
        copy.IsEnabledHooked = false;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Whether the frame loop must visit this component: for its Update, or to run its Start once.</summary>
    internal bool RunsInFrames => FrameOverrides.Get(GetType());

    private static class FrameOverrides
    {
        private static readonly Dictionary<Type, bool> Cache = [];

        public static bool Get(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var v))
                {
                    v = Overrides(t, nameof(Update)) || Overrides(t, nameof(Start));
                    Cache[t] = v;
                }

                return v;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
