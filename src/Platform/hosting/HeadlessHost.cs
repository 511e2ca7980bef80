using System.Numerics;
using Platform.Device;
using Platform.Storage;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// The game's world with no window and no sound device, stepped by tests one frame at a
/// time. Its data folder is a fresh temporary folder unless one is given; the log is kept in
/// <see cref="LogLines"/>; opened addresses are recorded in <see cref="Opened"/>. An exception
/// thrown by game code inside a frame propagates out of the step, so the test shows it,
/// unless <c>continueAfterErrors</c> asks for the desktop's behaviour (log it and go on).
/// The host runs its world on the thread that made it until it is disposed, so a test reads
/// the game's single instances between steps; hosts on other threads run worlds of their own.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly bool ownsFolder;
    private readonly RenderList drawing = new();
    private readonly WorldScope entered;

    public HeadlessHost(int seed = 1, string? dataFolder = null, IReadOnlyDictionary<string, string>? options = null, ICredentialStore? credentials = null, bool continueAfterErrors = false)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "quillmoor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        LogLines = new MemoryLogSink();
        Opened = new RecordingUrlOpener();
        Clipboard = new MemoryClipboard();
        var files = new FileStore(DataFolder);
        World = new World(new WorldServices
        {
            Files = files,
            Credentials = credentials ?? new MemoryCredentialStore(),
            Device = new DeviceInfo("headless-device", "Headless") { ReachabilityOverride = true },
            UrlOpener = Opened,
            Clipboard = Clipboard,
            Seed = seed,
            Options = options ?? new Dictionary<string, string>(),
            ContinueAfterErrors = continueAfterErrors,
        });
        World.Log.Add(LogLines);
        entered = World.Enter();
    }

    public World World { get; }
    public string DataFolder { get; }
    public MemoryLogSink LogLines { get; }
    public RecordingUrlOpener Opened { get; }
    public MemoryClipboard Clipboard { get; }
    public Element Root => World.Canvas.Root;

    /// <summary>Runs one frame.</summary>
    public void Step(float dt = DefaultStep) => World.Frame(dt);

    public void Steps(int frames, float dt = DefaultStep)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds, float dt = DefaultStep)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-4);
        Steps(Math.Max(frames, 1), dt);
    }

    /// <summary>Puts the pointer down at a canvas position and runs a frame.</summary>
    public void Press(Vector2 canvas)
    {
        World.Input.SetPointer(World.Canvas.CanvasToScreen(canvas), true);
        Step();
    }

    /// <summary>Moves the pointer (held or not) and runs a frame.</summary>
    public void Move(Vector2 canvas)
    {
        World.Input.SetPointer(World.Canvas.CanvasToScreen(canvas), World.Input.PointerDown);
        Step();
    }

    public void Release(Vector2 canvas)
    {
        World.Input.SetPointer(World.Canvas.CanvasToScreen(canvas), false);
        Step();
    }

    public void Tap(Vector2 canvas)
    {
        Press(canvas);
        Release(canvas);
    }

    /// <summary>The active element of that name anywhere on the canvas.</summary>
    public Element? Find(string name) => FindActive(Root, name);

    public Element Get(string name) => Find(name) ?? throw new InvalidOperationException($"no active element named '{name}'");

    /// <summary>
    /// Taps the centre of the named element; fails when nothing catches the pointer there or
    /// something other than the element, its descendants and its ancestors lies on top.
    /// </summary>
    public void Click(string name)
    {
        var e = Get(name);
        var centre = Vector2.Transform(CentreOffset(e), e.WorldMatrix);
        var hit = PointerRouter.HitTest(Root, centre);
        if (hit is null || (hit != e && !IsInside(hit, e) && !IsInside(e, hit)))
        {
            throw new InvalidOperationException($"'{name}' cannot be clicked: {(hit is null ? "nothing catches the pointer there" : $"'{hit.Name}' is on top")}");
        }

        Tap(centre);
    }

    /// <summary>What would be drawn now, back to front (the list is reused by the next call).</summary>
    public RenderList Draw()
    {
        World.CollectDrawing(drawing);
        return drawing;
    }

    /// <summary>The text of the named label, or null when there is no such active label.</summary>
    public string? TextOf(string name) => Find(name)?.GetComponentInChildren<Label>()?.Text;

    private static Vector2 CentreOffset(Element e)
    {
        var (min, size) = e.LocalRect;
        return min + (size / 2f);
    }

    private static bool IsInside(Element e, Element ancestor)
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

    private static Element? FindActive(Element e, string name)
    {
        if (!e.ActiveSelf)
        {
            return null;
        }

        if (e.Name == name)
        {
            return e;
        }

        for (var i = 0; i < e.ChildCount; i++)
        {
            var hit = FindActive(e.GetChild(i), name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void Dispose()
    {
        entered.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
