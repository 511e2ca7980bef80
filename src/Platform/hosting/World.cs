using System.Collections.Concurrent;
using System.Numerics;
using Platform.Audio;
using Platform.Device;
using Platform.Input;
using Platform.Storage;
using Platform.Timing;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// One running game: its UI tree, clock, scheduler, tweens, input, audio and services.
/// A frame (<see cref="Frame"/>) does its work in this fixed order:
/// <list type="number">
/// <item>the clock advances by the frame's duration;</item>
/// <item>actions posted from other threads, in the order posted;</item>
/// <item>input: pointer routing (hover, presses, releases, clicks);</item>
/// <item>component updates, in the order the components woke, each component's Start just before its first Update;</item>
/// <item>delayed calls, then timed routines, each in the order scheduled;</item>
/// <item>tweens, in the order created (a sequence plays its steps and callbacks in timeline order);</item>
/// <item>the audio device;</item>
/// <item>the input's once-per-frame flags (pressed, released) are cleared.</item>
/// </list>
/// So the completion callbacks of things of one kind that end in the same frame run in the
/// order those things were started. Work created during a step that has already begun its
/// pass (a tween made by a tween callback, a call scheduled by a delayed call) is first looked
/// at in the next frame. Drawing is collected afterwards by <see cref="CollectDrawing"/>.
/// Given the same frame durations, input and seed, every run is the same.
/// <para>
/// Nothing of a game is kept outside its world: many worlds can run at once, each on a thread
/// of its own. A frame, a build or a host enters its world on the thread that runs it (see
/// <see cref="Enter"/>), which is what the static facades of the game (single instances, the
/// log, remote configuration) resolve through.
/// </para>
/// </summary>
public sealed class World
{
    private readonly List<Component> live = [];
    private readonly List<Component> updatable = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly ManualResetEventSlim postedSignal = new(false);
    private readonly PointerRouter router;
    private readonly Dictionary<Type, object> states = [];
    private Component[] updateBuffer = new Component[64];
    private bool focusReported;

    public World(WorldServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Errors = new FrameErrors(services.ContinueAfterErrors);
        Canvas = new Canvas(services.CanvasSize);
        Canvas.Root.world = this;
        Clock = new Clock();
        Scheduler = new Scheduler(Clock, Errors);
        Tweens = new TweenManager(Errors);
        Input = new InputState { ScreenSize = Canvas.ScreenSize };
        Random = new GameRandom(services.Seed);
        router = new PointerRouter(this);
        GameThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world being run on the calling thread.</summary>
    public static World Current => ThreadScopes<World>.Current ?? throw new InvalidOperationException("no world is running on this thread");

    /// <summary>Whether a world is being run on the calling thread.</summary>
    public static bool HasCurrent => ThreadScopes<World>.Current is not null;

    public WorldServices Services { get; }
    public Canvas Canvas { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public FileStore Files => Services.Files;
    public ICredentialStore Credentials => Services.Credentials;
    public DeviceInfo Device => Services.Device;
    public IUrlOpener UrlOpener => Services.UrlOpener;
    public IClipboard Clipboard => Services.Clipboard;
    public IAudioDevice AudioDevice => Services.AudioDevice;
    public int GameThread { get; }

    /// <summary>The slots of this world's single-instance components.</summary>
    public SingleInstanceRegistry SingleInstances { get; } = new();

    /// <summary>This world's log: where the lines of its game go.</summary>
    public LogSinks Log { get; } = new();

    internal FrameErrors Errors { get; }

    /// <summary>
    /// Makes this the world being run on the calling thread, its log the thread's log, until the
    /// scope is disposed. Entering the world that already runs there costs nothing, so a frame
    /// of a world that its host runs allocates nothing.
    /// </summary>
    public WorldScope Enter()
    {
        var log = Platform.Device.Log.Enter(Log);
        return new WorldScope(ThreadScopes<World>.Enter(this), log);
    }

    /// <summary>
    /// The state this world keeps for a static facade of the game (one object per type, made by
    /// <paramref name="create"/> on first use), so such facades hold nothing of their own.
    /// </summary>
    public T State<T>(Func<World, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (!states.TryGetValue(typeof(T), out var state))
        {
            state = create(this);
            states[typeof(T)] = state;
        }

        return (T)state;
    }

    /// <summary>Runs an action on the game thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        postedSignal.Set();
    }

    /// <summary>
    /// Waits until an action posted from another thread waits for the next frame; false when the
    /// time ran out first. For hosts that wait for the services' threads without running frames.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout) => postedSignal.Wait(timeout);

    /// <summary>
    /// The running component of the type: the first one, in the order they woke, that is not
    /// destroyed and is active and enabled (or, when asked, any woken one not destroyed).
    /// </summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                return t;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                into.Add(t);
            }
        }
    }

    internal void Register(Component c)
    {
        c.CallsUpdate = c.OverridesUpdate;
        live.Add(c);
        if (c.CallsUpdate || c.OverridesStart)
        {
            updatable.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        live.Remove(c);
        updatable.Remove(c);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, in the order described on the class.</summary>
    public void Frame(float dt)
    {
        using var entered = Enter();
        Clock.Advance(dt);
        RunPosted();
        Input.ScreenSize = Canvas.ScreenSize;
        router.Route();
        RunUpdates();
        Scheduler.Run();
        Tweens.Update(dt);
        UpdateAudio();
        Input.BeginFrame();
    }

    private void RunPosted()
    {
        // only what was posted before the frame began; an action that posts again waits a frame
        for (var n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e) when (Errors.KeepGoing)
            {
                FrameErrors.Report(e, "a posted action");
            }
        }

        // a post racing this may go unsignalled; a waiter then only waits its time out
        if (posted.IsEmpty)
        {
            postedSignal.Reset();
        }
    }

    private void RunUpdates()
    {
        var n = updatable.Count;
        if (updateBuffer.Length < n)
        {
            updateBuffer = new Component[n * 2];
        }

        updatable.CopyTo(updateBuffer);
        for (var i = 0; i < n; i++)
        {
            var c = updateBuffer[i];
            updateBuffer[i] = null!;
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!c.IsStarted)
            {
                c.IsStarted = true;
                ComponentHooks.Call(this, c, ComponentHooks.Hook.Start);
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
            }

            if (c.CallsUpdate)
            {
                ComponentHooks.Call(this, c, ComponentHooks.Hook.Update);
            }
        }
    }

    private void UpdateAudio()
    {
        try
        {
            AudioDevice.Update();
        }
        catch (Exception e) when (Errors.KeepGoing)
        {
            FrameErrors.Report(e, "the audio device");
        }
    }

    /// <summary>
    /// Tells the live components that focus changed; nothing happens when it did not. The first
    /// report always goes through, so hosts announce the focus the app starts with.
    /// </summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (focusReported && Clock.HasFocus == hasFocus)
        {
            return;
        }

        focusReported = true;
        Clock.HasFocus = hasFocus;
        Notify(hasFocus, pause: false);
    }

    /// <summary>Tells the live components the app was paused or resumed; nothing happens when that is no change.</summary>
    public void NotifyPause(bool paused)
    {
        if (Clock.IsPaused == paused)
        {
            return;
        }

        Clock.IsPaused = paused;
        Notify(paused, pause: true);
    }

    private void Notify(bool value, bool pause)
    {
        using var entered = Enter();
        foreach (var c in live.ToArray())
        {
            if (c.IsDestroyed || !c.Element.IsLive)
            {
                continue;
            }

            try
            {
                if (pause)
                {
                    c.OnApplicationPause(value);
                }
                else
                {
                    c.OnApplicationFocus(value);
                }
            }
            catch (Exception e) when (Errors.KeepGoing)
            {
                FrameErrors.Report(e, $"{c.GetType().Name}.{(pause ? nameof(Component.OnApplicationPause) : nameof(Component.OnApplicationFocus))}");
            }
        }
    }

    /// <summary>Fills <paramref name="list"/> with what is visible, back to front.</summary>
    public void CollectDrawing(RenderList list)
    {
        list.Clear();
        Collect(Canvas.Root, Matrix3x2.Identity, Vector2.Zero, Vector2.Zero, 1f, 1f, list);
    }

    // carries the parent's matrix and size down, so each element is placed once
    private static void Collect(Element e, Matrix3x2 parent, Vector2 parentSize, Vector2 parentPivot, float alpha, float tint, RenderList list)
    {
        if (!e.ActiveSelf)
        {
            return;
        }

        var m = e.LocalMatrixIn(parentSize, parentPivot) * parent;
        var size = e.SizeIn(parentSize);
        var min = -e.Pivot * size;
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case GroupOpacity { Enabled: true, IsDestroyed: false } g:
                    alpha *= g.Alpha;
                    break;
                case Button { Enabled: true, IsDestroyed: false } b:
                    tint *= ButtonLook.Tint(b);
                    m = ButtonLook.Scale(b, size, min) * m;
                    break;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
            {
                list.Add(new DrawCommand { Graphic = g, Transform = m, Min = min, Size = size, Alpha = alpha, Tint = tint });
            }
        }

        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], m, size, e.Pivot, alpha, tint, list);
        }
    }
}
