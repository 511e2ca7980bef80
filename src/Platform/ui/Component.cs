using System.Reflection;
using Platform.Device;
using Platform.Hosting;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// Behaviour attached to an element. "Live" below means: the element is active in the
/// hierarchy of a world's canvas and the component is not destroyed.
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the element first becomes live, even if the component is disabled.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes live and enabled (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, in the update step of the first frame in which it is live and enabled, before its first Update.</item>
/// <item><see cref="Update"/>: in the update step of every frame while it is live and enabled.</item>
/// <item><see cref="OnDisable"/>: each time it stops being live and enabled (deactivated, detached, disabled or destroyed).</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed, after OnDisable; only if it woke.</item>
/// </list>
/// Across elements the hooks run parent first, then the children in order; within an element,
/// the components in the order they were added. What happens when a hook throws is set by
/// <see cref="WorldServices.ContinueAfterErrors"/>.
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
    internal bool CallsUpdate { get; set; }
    internal bool IsEnabledHooked { get; set; }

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

    /// <summary>Enabled, and its element active in the hierarchy of a world's canvas.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && element is { IsLive: true };

    /// <summary>The world this component lives in; before its element hangs in one, the world being built or run on this thread.</summary>
    protected World World => element?.World ?? World.Current;

    /// <summary>
    /// The log of this component's world, also from an SDK's thread where no world runs; before
    /// the element hangs in a world, the caller's log.
    /// </summary>
    protected LogSinks Log => element?.World?.Log ?? Platform.Device.Log.Current;

    public T? GetComponent<T>()
        where T : class => Element.GetComponent<T>();

    internal bool IsAttached => element is not null;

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
    /// Calls the named parameterless method of this component after <paramref name="seconds"/>
    /// of game time; nothing happens if the component is destroyed first. Like any delayed
    /// call it still runs while the component is disabled or its element inactive.
    /// </summary>
    public void Invoke(string methodName, float seconds) => World.Scheduler.InvokeByName(this, methodName, seconds);

    public void CancelInvoke(string methodName) => World.Scheduler.CancelByName(this, methodName);

    public void CancelInvoke() => World.Scheduler.CancelAllOf(this);

    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    /// <summary>
    /// Runs a timed routine owned by this component: its first step at once, then each yielded
    /// number is a wait in seconds before the next step. It ends with the component's destruction.
    /// </summary>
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

    internal bool OverridesUpdate => Overrides.Get(GetType()).Update;

    internal bool OverridesStart => Overrides.Get(GetType()).Start;

    /// <summary>Which per-frame hooks a type overrides, so the world only calls those.</summary>
    private static class Overrides
    {
        private static readonly Dictionary<Type, (bool Update, bool Start)> Cache = [];

        public static (bool Update, bool Start) Get(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var v))
                {
                    v = (Declares(t, nameof(Update)), Declares(t, nameof(Start)));
                    Cache[t] = v;
                }

                return v;
            }
        }

        private static bool Declares(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
