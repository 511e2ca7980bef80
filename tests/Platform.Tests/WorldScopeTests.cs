/*
 * Checks that the current world and the current log follow the thread and the scope they were
 * entered on. Worlds come from MakeWorld and become current through Enter, whose result is
 * disposed to leave them, or through Frame. Memory sinks record which log a line reached, and
 * Probe looks at World.Current from inside an update.
 */
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// The world being run and its log belong to the thread that runs it: worlds framed at the same
/// moment on two threads each see themselves, and leaving a world gives the thread back what it ran before.
/// </summary>
public sealed class WorldScopeTests : IDisposable
{
    /// <summary>
    /// One folder for each test case; the worlds a test makes share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-scope-" + Guid.NewGuid().ToString("N"));

    public WorldScopeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// If the current world were shared by the process, both probes would see whichever world was
    /// entered last, and both lines would land in one log.
    /// </summary>
    [Fact]
    public void WorldsFramedAtTheSameMomentOnTwoThreadsEachSeeThemselvesAndLogToThemselves()
    {
        // both frames are inside their updates at once before either looks
        using var together = new Barrier(2);
        var worlds = new[] { MakeWorld(), MakeWorld() };
        var lines = worlds.Select(w =>
        {
            var sink = new MemoryLogSink();
            w.Log.Add(sink);
            // ToArray runs the projection once. Left lazy, each later look at lines would add a
            // fresh, empty sink to the worlds.
            return sink;
        }).ToArray();
        // Each thread writes only its own slot, and the slots are read after both joins, so no
        // lock is needed.
        var seen = new World?[2];
        var threads = Enumerable.Range(0, 2).Select(k => new Thread(() =>
        {
            var probe = new Element("probe " + k).AddComponent(new Probe(together, k));
            probe.Element.SetParent(worlds[k].Canvas.Root);
            // The frame runs the probe's Update, which waits there for the other thread's frame.
            worlds[k].Frame(1f / 60f);
            seen[k] = probe.Seen;
        })).ToArray();

        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        }

        Assert.Same(worlds[0], seen[0]);
        Assert.Same(worlds[1], seen[1]);
        Assert.Equal(["update of probe 0"], lines[0].Lines.Select(l => l.Message));
        Assert.Equal(["update of probe 1"], lines[1].Lines.Select(l => l.Message));
    }

    /// <summary>
    /// In order, leaving b brings back a, and leaving a leaves none: "b a -". Out of order, leaving
    /// a changes nothing while b runs, and leaving b must not bring back a, which has been left
    /// already: "b b -".
    /// </summary>
    [Theory]
    [InlineData(false, "b a -")]
    [InlineData(true, "b b -")]
    public void LeavingAWorldGivesTheThreadBackTheOneItRanBefore(bool outOfOrder, string expected)
    {
        var a = MakeWorld();
        var b = MakeWorld();
        var shown = new List<string>();
        // HasCurrent is asked first, so World.Current is read only when a world is running.
        string Running() => World.HasCurrent && World.Current == a ? "a" : World.HasCurrent && World.Current == b ? "b" : "-";

        var enteredA = a.Enter();
        var enteredB = b.Enter();
        shown.Add(Running());
        if (outOfOrder)
        {
            // a scope left out of order leaves the newer world running
            enteredA.Dispose();
            shown.Add(Running());
            enteredB.Dispose();
        }
        else
        {
            enteredB.Dispose();
            shown.Add(Running());
            enteredA.Dispose();
        }

        shown.Add(Running());
        Assert.Equal(expected, string.Join(" ", shown));
    }

    /// <summary>
    /// The scope remembers where it was entered: disposing it on another thread has to clear the
    /// world and its log from this one.
    /// </summary>
    [Fact]
    public void AWorldLeftOnAnotherThreadNoLongerRunsOnTheThreadThatEnteredIt()
    {
        var world = MakeWorld();
        var entered = world.Enter();
        Assert.Same(world, World.Current);

        // a host made on one thread and disposed on another
        var other = new Thread(() => entered.Dispose());
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        Assert.False(World.HasCurrent && World.Current == world);
        Assert.NotSame(world.Log, Log.Current);
    }

    /// <summary>
    /// Outside a world the capture belongs to the calling thread, so the other thread's line is
    /// missed even though it is written while the capture is open. Inside a world the capture is
    /// added to the world's log, whose own sinks go on receiving the same lines.
    /// </summary>
    [Fact]
    public void ACaptureOutsideAnyWorldTakesOnlyItsOwnThreadsLinesAndInsideOneJoinsItsLog()
    {
        var mine = new MemoryLogSink();
        using (Log.Capture(mine))
        {
            Log.Info("this thread's line");
            var other = new Thread(() => Log.Info("another thread's line"));
            other.Start();
            Assert.True(other.Join(TimeSpan.FromSeconds(30)));
        }

        Log.Info("a line after the capture");
        Assert.Equal(["this thread's line"], mine.Lines.Select(l => l.Message));

        var world = MakeWorld();
        var worldLines = new MemoryLogSink();
        world.Log.Add(worldLines);
        var captured = new MemoryLogSink();
        using (world.Enter())
        {
            using (Log.Capture(captured))
            {
                // A frame run inside the capture must leave the world entered and the capture in
                // place, or the warning after it would be lost. The frame itself logs nothing, as
                // the exact lists below require.
                world.Frame(1f / 60f);
                Log.Warning("a line of the world");
            }

            Log.Warning("the world's line after the capture");
        }

        Assert.Equal(["a line of the world"], captured.Lines.Select(l => l.Message));
        Assert.Equal(["a line of the world", "the world's line after the capture"], worldLines.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// ContinueAfterErrors is off, unlike in tests that expect an error to be logged and the frame
    /// to go on.
    /// </summary>
    private World MakeWorld() => new(new WorldServices
    {
        Files = new FileStore(folder),
        Credentials = new MemoryCredentialStore(),
        Device = new DeviceInfo("test", "Test"),
        UrlOpener = new RecordingUrlOpener(),
        ContinueAfterErrors = false,
    });

    private sealed class Probe(Barrier together, int k) : Component
    {
        public World? Seen { get; private set; }

        protected internal override void Update()
        {
            // Neither probe gets past this point until both are inside Update, which makes the two
            // frames overlap for certain. The time limit turns a missing partner into a failure
            // instead of a hang.
            Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(30)), "the other frame never came");
            Seen = World.Current;
            // The static call names no world, so the line shows which log the thread resolves to.
            Platform.Device.Log.Info("update of probe " + k);
        }
    }
}
