using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fernhollow;
using GameFrames;
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Storage;
using Quillmoor;
using Quillmoor.Desktop.Rendering;
using Quillmoor.Embedded;
using Raylib_cs;

// The frame's own work in the real game with the real renderer: the world's update, the draw
// list and the renderer's submission of it (the buffer swap, which waits for the screen, is
// left out). First steady play with nothing moving: bytes allocated per frame. Then play with
// blocks dropping and merging: the time of each frame while a turn runs, and its percentiles.
//   GameFrames [steady frames per run] [runs] [drops] [ads]     (ads: local or none, as --ads; needs a display)
var steadyFrames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3_000;
var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var drops = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200;
var ads = args.Length > 3 ? args[3] : "local";
const float Dt = 1f / 60f;

var folder = Path.Combine(Path.GetTempPath(), "quillmoor-frames-" + Guid.NewGuid().ToString("N"));
var files = new FileStore(folder);
files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"PERSONALIZED\"}");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "frames");
Raylib.SetTargetFPS(0);
var font = TrueTypeFont.Open(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf"));
var renderer = new Renderer((ITextFont?)font ?? new BuiltInFont());
var world = new World(new WorldServices
{
    Files = files,
    Credentials = new MemoryCredentialStore(),
    Device = new DeviceInfo("bench-device", "Bench") { ReachabilityOverride = true },
    UrlOpener = new RecordingUrlOpener(),
    Seed = 1,
    Options = new Dictionary<string, string> { [AdProviderOption.Name] = ads },
});
using var running = world.Enter();
world.Canvas.ScreenSize = new Vector2(540f, 960f);
var toWindow = new Matrix3x2(540f / 1080f, 0f, 0f, -960f / 1920f, 0f, 960f);
var drawing = new RenderList();
var frame = new Frame(world, renderer, drawing, toWindow, Dt);

GameApp.Build(world, embeddedServer: folder => new EmbeddedGameBackend(folder));
var clock = Stopwatch.StartNew();
while (!GameApp.IsOnMainScreen(world))
{
    frame.Run();
    if (clock.Elapsed > TimeSpan.FromSeconds(30))
    {
        Console.Error.WriteLine("the game screen did not come");
        return 2;
    }
}

var board = world.FindComponent<Board>(includeInactive: true)!;
frame.Play(board);
for (var i = 0; i < 600; i++)
{
    frame.Run();
}

// steady play: the board waits for the player; the HUD, the ads and the decorations go on
Console.WriteLine($"steady play with {ads} ads: {drawing.Count} draw commands, {runs} runs of {steadyFrames} frames");
var worst = 0L;
for (var run = 1; run <= runs; run++)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    var allocating = 0;
    for (var i = 0; i < steadyFrames; i++)
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        frame.Run();
        if (GC.GetAllocatedBytesForCurrentThread() != start)
        {
            allocating++;
        }
    }

    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    worst = Math.Max(worst, bytes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {run}: {bytes} bytes, {(double)bytes / steadyFrames:0.###} bytes per frame, {allocating} frames allocated anything"));
}

// play: drop after drop into random columns; a full board is cleared and play goes on. The
// first turns only warm up (the first merge, the first milestone and so on run code for the first time).
var turnFrames = new List<double>();
var withDriver = new List<double>();
var random = new Random(3);
var warmUpDrops = drops / 4;
for (var d = 0; d < drops + warmUpDrops; d++)
{
    if (d == warmUpDrops)
    {
        turnFrames.Clear();
        withDriver.Clear();
    }

    if (board.BlocksGrid.GetEmptyColumnCell(0) is null || CountBlocks(board) > 22)
    {
        board.Reset();
    }

    frame.Drop(board, random.Next(board.Columns));
    for (var guard = 0; guard < 600 && (board.IsBusy || !board.IsInputEnabled); guard++)
    {
        frame.Run();
        if (board.IsBusy)
        {
            var (update, list, draw, flush) = frame.Last;
            turnFrames.Add(update + list + draw);
            withDriver.Add(update + list + draw + flush);
        }

        PopupManager.Instance?.CloseAllActivePopup();
    }
}

Console.WriteLine(worst == 0 ? "steady play allocates nothing" : $"steady play allocates: worst run {worst} bytes");
if (drops == 0)
{
    return Finish(worst == 0);
}

turnFrames.Sort();
withDriver.Sort();
static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
var p99 = Percentile(turnFrames, 0.99);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"while blocks drop and merge ({turnFrames.Count} frames of {drops} turns after {warmUpDrops} warm-up turns):"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame work (update, draw list, renderer's batch): median {Percentile(turnFrames, 0.5):0.000} ms, p99 {p99:0.000} ms, max {turnFrames[^1]:0.000} ms  (target p99 < 2 ms)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  with the batch flushed to the GL driver as well: median {Percentile(withDriver, 0.5):0.000} ms, p99 {Percentile(withDriver, 0.99):0.000} ms, max {withDriver[^1]:0.000} ms"));
var parts = frame.Parts;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time per part over the whole run: update {parts[0]:0} ms, draw list {parts[1]:0} ms, renderer {parts[2]:0} ms, driver flush {parts[3]:0} ms"));
return Finish(worst == 0 && p99 < 2.0);

int Finish(bool passed)
{
    renderer.Dispose();
    Raylib.CloseWindow();
    Directory.Delete(folder, recursive: true);
    return passed ? 0 : 1;
}

static int CountBlocks(Board board)
{
    var n = 0;
    for (var i = 0; i < board.Rows; i++)
    {
        for (var j = 0; j < board.Columns; j++)
        {
            if (board.BlocksGrid.GetCell(new CellIndex(i, j)) is not null)
            {
                n++;
            }
        }
    }

    return n;
}
