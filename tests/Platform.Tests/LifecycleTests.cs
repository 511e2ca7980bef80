/*
 * Pins down the order in which component hooks run as elements are attached, activated, detached
 * and destroyed. HookProbe components write "tag.Hook" lines into a journal shared by the test,
 * and the tests compare that journal after each action. Attaching, activating and destroying run
 * their hooks at once, while Start and Update wait for a host step. Many tests clear the journal
 * after the setup so that the next comparison holds just the action at hand.
 */
using Platform.Hosting;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Call this while the element is still detached. The journal and tag are set after
    /// AddComponent, so on a live element Awake and OnEnable would run before they are in place.
    /// </summary>
    private static HookProbe Probe(Element e, List<string> journal, string tag)
    {
        var p = e.AddComponent<HookProbe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void AComponentWakesWhenAttachedAndStartsJustBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Element("panel");
        Probe(e, journal, "p");
        Assert.Empty(journal);

        e.SetParent(host.Root);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        // Two steps give one Start and two Updates: Start comes in the first frame, directly
        // before that frame's Update.
        host.Steps(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update"], journal);
    }

    [Fact]
    public void ActivationHooksRunParentFirstAndOnlyWhenTheLiveStateChanges()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Element("parent");
        var child = parent.AddChild("child");
        var grandchild = child.AddChild("grandchild");
        Probe(parent, journal, "parent");
        Probe(child, journal, "child");
        Probe(grandchild, journal, "grandchild");
        parent.SetParent(host.Root);
        journal.Clear();

        // Neither call changes anything: the parent is already active and the child already sits
        // under it. No hook may run for that.
        parent.SetActive(true);
        child.SetParent(parent);
        Assert.Empty(journal);

        parent.SetActive(false);
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "grandchild.OnDisable"], journal);
        journal.Clear();

        // With the parent off, these switches do not change whether anything is live, so they are
        // silent. They still count later: the grandchild stays switched off, so turning the parent
        // on enables just parent and child.
        child.SetActive(false);
        child.SetActive(true);
        grandchild.SetActive(false);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["parent.OnEnable", "child.OnEnable"], journal);
        journal.Clear();

        grandchild.SetActive(true);
        Assert.Equal(["grandchild.OnEnable"], journal);
    }

    [Fact]
    public void DetachingFromTheCanvasDeactivatesAndStopsUpdates()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Element("e");
        var probe = Probe(e, journal, "p");
        e.SetParent(host.Root);
        host.Step();

        e.SetParent(null);
        host.Steps(3);

        // The single update comes from the step before detaching; the three steps after it add
        // none.
        Assert.Equal(1, probe.Updates);
        Assert.Equal("p.OnDisable", journal[^1]);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Null(host.World.FindComponent<HookProbe>());
    }

    [Fact]
    public void DisablingAComponentRunsOnlyItsOwnHooksAndHoldsItsStart()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Element("e");
        var first = Probe(e, journal, "a");
        var second = Probe(e, journal, "b");
        // Disabled before attaching: the component still gets Awake, but its OnEnable and Start
        // are held back until it is enabled.
        second.Enabled = false;
        e.SetParent(host.Root);
        host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "a.Start", "a.Update"], journal);
        journal.Clear();

        // OnEnable runs right at the assignment, Start in the next step. The journal shows
        // "a.Update" before "b.Start", so Start belongs to the component's own turn and is not a
        // separate pass ahead of the updates.
        second.Enabled = true;
        host.Step();
        first.Enabled = false;

        Assert.Equal(["b.OnEnable", "a.Update", "b.Start", "b.Update", "a.OnDisable"], journal);
    }

    [Fact]
    public void DestroyRunsDisableThenDestroyOnTheWholeSubtreeAndMakesItGoneEverywhere()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Element("parent");
        var child = parent.AddChild("child");
        var probe = Probe(parent, journal, "parent");
        Probe(child, journal, "child");
        parent.SetParent(host.Root);
        host.Step();
        journal.Clear();

        // Each element gets OnDisable and OnDestroy together before its child is visited. The
        // steps that follow check that nothing more runs on the destroyed tree.
        parent.Destroy();
        host.Steps(2);

        Assert.Equal(["parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy"], journal);
        Assert.True(probe.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(parent.GetComponent<HookProbe>());
        Assert.Null(host.World.FindComponent<HookProbe>(includeInactive: true));
        Assert.Empty(host.Root.Children);
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent<HookProbe>());
    }

    [Fact]
    public void AComponentThatNeverWokeGetsNoDestroyHook()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var e = new Element("detached");
        Probe(e, journal, "p");

        // The element never reached the canvas, so Awake never ran, and there is nothing for
        // OnDisable or OnDestroy to answer.
        e.Destroy();

        Assert.Empty(journal);
    }

    [Fact]
    public void AHookThatDeactivatesItsElementStopsTheRestOfTheActivation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Element("parent");
        var child = parent.AddChild("child");
        // Added before the parent's probe so that its OnEnable runs first. By switching the
        // element off there, it keeps the probe beside it and the one on the child from getting
        // even Awake.
        parent.AddComponent(new SelfClosing { Journal = journal });
        Probe(parent, journal, "parent");
        Probe(child, journal, "child");

        parent.SetParent(host.Root);

        Assert.Equal(["closer.OnEnable"], journal);
        Assert.False(parent.ActiveSelf);
    }

    [Fact]
    public void FindComponentAnswersTheFirstLiveOneOfTheType()
    {
        using var host = new HeadlessHost();
        var first = new Element("first");
        var second = new Element("second");
        var a = first.AddComponent<HookProbe>();
        var b = second.AddComponent<HookProbe>();
        first.SetParent(host.Root);
        second.SetParent(host.Root);

        Assert.Same(a, host.World.FindComponent<HookProbe>());
        // Hiding "first" moves the answer to the next live component, while includeInactive still
        // finds the hidden one. Once "second" is destroyed too, no live one is left and the answer
        // is null.
        first.SetActive(false);
        Assert.Same(b, host.World.FindComponent<HookProbe>());
        Assert.Same(a, host.World.FindComponent<HookProbe>(includeInactive: true));
        second.Destroy();
        Assert.Null(host.World.FindComponent<HookProbe>());
    }

    [Fact]
    public void AComponentWithOnlyAStartHookIsStarted()
    {
        using var host = new HeadlessHost();
        var e = new Element("e");
        // The component has no Update of its own, so this checks that Start does not depend on
        // one, and that three steps still start it once.
        var starter = e.AddComponent<StartOnly>();
        e.SetParent(host.Root);

        host.Steps(3);

        Assert.Equal(1, starter.Starts);
    }

    [Fact]
    public void AnUpdateThatThrowsFailsTheTestHeadlessButIsLoggedAndSkippedOnTheDesktopPolicy()
    {
        // By default the exception leaves Step and reaches the test. This host is disposed before
        // the second one is made.
        using (var strict = new HeadlessHost())
        {
            new Element("bad").SetParent(strict.Root);
            strict.Root.GetChild(0).AddComponent<Throwing>();
            Assert.Throws<InvalidOperationException>(() => strict.Step());
        }

        using var host = new HeadlessHost(continueAfterErrors: true);
        var e = new Element("e");
        e.AddComponent<Throwing>();
        // Placed after the throwing component on the same element, so its three updates prove that
        // the frame goes on past the error. The log holds three lines because the failing
        // component is tried again in each frame.
        var after = e.AddComponent<HookProbe>();
        e.SetParent(host.Root);

        host.Steps(3);

        Assert.Equal(3, after.Updates);
        Assert.Equal(3, host.LogLines.Lines.Count(l => l.Message.Contains("Throwing.Update on 'e' failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Switches its own element off from inside OnEnable, which is the middle of the activation
    /// walk.
    /// </summary>
    private sealed class SelfClosing : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnEnable()
        {
            Journal.Add("closer.OnEnable");
            Element.SetActive(false);
        }
    }

    private sealed class StartOnly : Component
    {
        public int Starts { get; private set; }

        protected internal override void Start() => Starts++;
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }
}
