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

/// <summary>Everything a world is made with; the hosts fill it in.</summary>
public sealed class WorldServices
{
    public required FileStore Files { get; init; }
    public required ICredentialStore Credentials { get; init; }
    public required DeviceInfo Device { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
    public int? Seed { get; init; }
    public Vector2 CanvasSize { get; init; } = Canvas.DefaultSize;

    /// <summary>Options of the command line that the game reads (name without dashes → value).</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// One running game: its UI tree, clock, scheduler, tweens, input, audio and services.
/// A frame does its work in this fixed order:
/// <list type="number">
/// <item>actions posted from other threads, in the order posted;</item>
/// <item>pointer routing: presses, releases and clicks;</item>
/// <item>component updates, each component's Start before its first Update, in the order the components woke;</item>
/// <item>delayed calls and timed routines, in the order scheduled;</item>
/// <item>tweens, in the order created;</item>
/// <item>the audio device.</item>
/// </list>
/// Drawing is collected afterwards by <see cref="CollectDrawing"/>. Given the same frame
/// durations, input and seed, every run is the same.
/// </summary>
public sealed class World
{
    private static World? current;
    private readonly List<Component> live = [];
    private readonly List<Component> updatable = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly PointerRouter router;
    private Component[] updateBuffer = new Component[64];
    private long nextSerial;

    public World(WorldServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Canvas = new Canvas(services.CanvasSize);
        Canvas.Root.world = this;
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenManager();
        Input = new InputState { ScreenSize = services.CanvasSize };
        Random = new GameRandom(services.Seed);
        router = new PointerRouter(this);
        GameThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The world that is running now.</summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => current is not null;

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
    public IAudioDevice AudioDevice => Services.AudioDevice;
    public int GameThread { get; }

    /// <summary>Makes this the running world.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Stops being the running world.</summary>
    public void Release()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>Runs an action on the game thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>The first woken component of the type (active ones only, unless asked).</summary>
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
        c.Serial = nextSerial++;
        live.Add(c);
        if (c.RunsInFrames)
        {
            updatable.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        live.Remove(c);
        updatable.Remove(c);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt)
    {
        MakeCurrent();
        Clock.Advance(dt);
        while (posted.TryDequeue(out var action))
        {
            action();
        }

        router.Route();
        RunUpdates();
        Scheduler.Run();
        Tweens.Update(dt);
        AudioDevice.Update();
        Input.BeginFrame();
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
                c.Start();
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
            }

            c.Update();
        }
    }

    /// <summary>Tells every component that focus changed.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        Clock.HasFocus = hasFocus;
        foreach (var c in live.ToArray())
        {
            if (!c.IsDestroyed)
            {
                c.OnApplicationFocus(hasFocus);
            }
        }
    }

    /// <summary>Tells every component the app was paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        Clock.IsPaused = paused;
        foreach (var c in live.ToArray())
        {
            if (!c.IsDestroyed)
            {
                c.OnApplicationPause(paused);
            }
        }
    }

    /// <summary>Fills <paramref name="list"/> with what is visible, back to front.</summary>
    public void CollectDrawing(RenderList list)
    {
        list.Clear();
        Collect(Canvas.Root, Matrix3x2.Identity, 1f, 1f, list);
    }

    private static void Collect(Element e, Matrix3x2 parent, float alpha, float tint, RenderList list)
    {
        if (!e.ActiveSelf)
        {
            return;
        }

        var m = e.LocalMatrix * parent;
        var (min, size) = e.LocalRect;
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case GroupOpacity g when g.Enabled:
                    alpha *= g.Alpha;
                    break;
                case Button b when b.Enabled:
                    tint *= !b.Interactable ? 0.7f : b.IsPressed ? 0.85f : 1f;
                    break;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                list.Add(new DrawCommand { Graphic = g, Transform = m, Min = min, Size = size, Alpha = alpha, Tint = tint });
            }
        }

        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], m, alpha, tint, list);
        }
    }
}
