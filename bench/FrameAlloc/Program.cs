using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FrameAlloc;
using Platform.Hosting;

// Steady-state allocation of one frame (update plus draw submission) on a busy screen, with
// the mouse moving over it and a tap every second. Usage: FrameAlloc [frames per run] [runs]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
const float Dt = 1f / 60f;
const int WarmUp = 2_000;

using var host = new HeadlessHost(seed: 1);
var world = host.World;
var (elements, tweens) = Scene.Build(world);
var drawing = new RenderList();
var frame = 0;

void Frame()
{
    // the pointer sweeps the screen and taps once a second
    var t = frame * Dt;
    var down = frame % 60 == 0;
    world.Input.SetPointer(new Vector2(540f + (500f * MathF.Sin(t)), 960f + (900f * MathF.Cos(t * 0.7f))), down);
    world.Frame(Dt);
    world.CollectDrawing(drawing);
    frame++;
}

for (var i = 0; i < WarmUp; i++)
{
    Frame();
}

Console.WriteLine($"{elements} elements, {tweens} endless tweens, {drawing.Count} draw commands, {frames} frames per run after {WarmUp} warm-up frames");
var worst = 0L;
for (var run = 1; run <= runs; run++)
{
    var clock = Stopwatch.StartNew();
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        Frame();
    }

    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    clock.Stop();
    worst = Math.Max(worst, bytes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: {bytes} bytes allocated, {(double)bytes / frames:0.###} bytes per frame, {clock.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame"));
}

Console.WriteLine($"{world.Tweens.Count} tweens still playing");
Console.WriteLine(worst == 0 ? "steady state allocates nothing" : $"steady state allocates: worst run {worst} bytes");
return worst == 0 ? 0 : 1;
