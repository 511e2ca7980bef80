/*
 * Checks what `Instantiate` carries from a template element to its copy and what it leaves behind.
 * The shared builder makes a detached tree whose component holds references into the tree and out
 * of it, lists, a tween and event listeners; the tests using it instantiate that tree under a
 * headless host's root. A copy has to own its lists, point at its own children and wake, while the
 * template stays asleep and unchanged. The remaining tests cover persistent against run-time
 * listeners, an inactive template and placement on the canvas.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tests.Fixtures;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests;

public class CloneTests
{
    /// <summary>
    /// The template is left without a parent, so its components do not wake and `Woke` can tell
    /// copy from template. `outside` is a separate element, which makes `Outside` the one reference
    /// that leads out of the tree.
    /// </summary>
    private static (Element Template, Wired Wired, Element Outside) Template()
    {
        var outside = new Element("outside");
        var template = new Element("Row") { AnchoredPosition = new Vector2(5f, 6f), Rotation = 10f };
        var icon = template.AddChild("Icon");
        var text = template.AddChild("Text");
        var label = text.AddComponent<Label>();
        label.Text = "template";
        var wired = template.AddComponent<Wired>();
        wired.Icon = icon;
        wired.Label = label;
        wired.Outside = outside;
        wired.Parts = [icon, text];
        wired.Scores = [1, 2, 3];
        wired.Spin = Tweens.Interval(1f);
        wired.Remember(icon);
        var toggle = template.AddComponent<Toggle>();
        toggle.Graphic = icon;
        var button = template.AddComponent<Button>();
        // The two listeners add different amounts, so a click count tells which of them ran: 1 for
        // the persistent one, 100 for the run-time one, 101 for both.
        button.OnClick.AddPersistentListener(wired.Clicked);
        button.OnClick.AddListener(() => wired.Clicks += 100);
        return (template, wired, outside);
    }

    [Fact]
    public void ACopyIsIndependentOfItsTemplate()
    {
        using var host = new HeadlessHost();
        var (template, wired, _) = Template();
        var copy = template.Instantiate(host.Root);

        // The copy is changed at several depths before anything is asserted, so a list, array or
        // child still shared with the template would show up there.
        copy.Name = "Copy";
        copy.AnchoredPosition = Vector2.Zero;
        copy.Find("Text")!.GetComponent<Label>()!.Text = "copy";
        copy.Find("Icon")!.Destroy();
        copy.AddChild("Extra");
        var copied = copy.GetComponent<Wired>()!;
        copied.Parts.Clear();
        copied.Scores[0] = 99;
        copied.Remember(copy);

        Assert.Equal("Row", template.Name);
        Assert.Equal(new Vector2(5f, 6f), template.AnchoredPosition);
        Assert.Equal("template", template.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(["Icon", "Text"], template.Children.Select(c => c.Name));
        Assert.Equal(2, wired.Parts.Count);
        Assert.Equal([1, 2, 3], wired.Scores);
        Assert.Equal([template.Find("Icon")!], wired.Seen);
        // The private list came over with its one entry, the icon, and `Remember` added a second
        // to the copy's list only.
        Assert.Equal(2, copied.Seen.Count);
        Assert.False(wired.Woke);
    }

    [Fact]
    public void ReferencesInsideTheCopyPointAtTheCopyAndOthersStay()
    {
        using var host = new HeadlessHost();
        var (template, wired, outside) = Template();
        var copy = template.Instantiate(host.Root);
        var copied = copy.GetComponent<Wired>()!;

        // References to elements and components within the template are mapped to their
        // counterparts in the copy, also inside a list, while the one leading outside is kept as
        // it is.
        Assert.Same(copy.Find("Icon"), copied.Icon);
        Assert.Same(copy.Find("Text")!.GetComponent<Label>(), copied.Label);
        Assert.Equal([copy.Find("Icon")!, copy.Find("Text")!], copied.Parts);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copy.Find("Icon"), copy.GetComponent<Toggle>()!.Graphic);
        Assert.Null(copied.Spin);
        Assert.NotNull(wired.Spin);
        Assert.True(copied.Woke);
    }

    [Fact]
    public void ACopyKeepsOnlyTheAuthoredBindingsOfItsEventsBoundToItself()
    {
        using var host = new HeadlessHost();
        var (template, wired, _) = Template();
        var copy = template.Instantiate(host.Root);
        var copied = copy.GetComponent<Wired>()!;

        copy.GetComponent<Button>()!.OnClick.Invoke();

        // The persistent listener now targets the copy's `Wired`. Had the run-time lambda come
        // along, it would have added 100 to the template's count, because it captured that
        // instance.
        Assert.Equal(1, copied.Clicks);
        Assert.Equal(0, wired.Clicks);
        Assert.Equal(1, copy.GetComponent<Button>()!.OnClick.Count);
    }

    [Fact]
    public void RemoveAllListenersKeepsTheAuthoredBindings()
    {
        var log = new List<string>();
        var e = new UiEvent();
        e.AddPersistentListener(() => log.Add("authored"));
        e.AddListener(() => log.Add("run time"));
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();

        Assert.Equal(["authored", "run time", "authored"], log);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyThatWakesWhenShown()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Element("Template");
        template.AddComponent<HookProbe>().Journal = journal;
        // Deactivating before attaching to the live tree keeps the template's `Awake` from
        // running, so the journal is still empty when the copy is made.
        template.SetActive(false);
        template.SetParent(host.Root);

        var copy = template.Instantiate(host.Root);
        Assert.Empty(journal);
        Assert.False(copy.ActiveSelf);

        copy.SetActive(true);
        Assert.Empty(journal);
        // The copy writes to a list of its own, so the list handed to the template stays empty
        // even after the copy wakes.
        Assert.Equal(["probe.Awake", "probe.OnEnable"], copy.GetComponent<HookProbe>()!.Journal);
        Assert.False(template.GetComponent<HookProbe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void ACopyCanKeepTheTemplatesPlaceOnTheCanvas()
    {
        using var host = new HeadlessHost();
        var board = Tree.Box("board", new Vector2(100f, 300f), new Vector2(500f, 500f), host.Root);
        board.LocalScale = new Vector2(0.5f, 0.5f);
        var template = Tree.Box("particle", new Vector2(40f, 60f), new Vector2(10f, 10f), board);
        var container = Tree.Box("container", new Vector2(700f, 0f), new Vector2(100f, 100f), host.Root);

        var local = template.Instantiate(container);
        var placed = template.Instantiate(container, keepWorldPosition: true);

        // The board's scale of 0.5 puts the template at (100 + 20, 300 + 30) = (120, 330) on the
        // canvas. The plain copy keeps (40, 60) relative to the container; the placed one keeps
        // the canvas position and the halved scale.
        Assert.Equal(new Vector2(40f, 60f), local.AnchoredPosition);
        Assert.Equal(template.WorldPosition, placed.WorldPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), placed.LossyScale);
    }

    private sealed class Wired : Component
    {
        private readonly List<Element> seen = [];

        public Element? Icon { get; set; }
        public Label? Label { get; set; }
        public Element? Outside { get; set; }
        public List<Element> Parts { get; set; } = [];
        public int[] Scores { get; set; } = [];
        public Tween? Spin { get; set; }
        public int Clicks { get; set; }

        public bool Woke { get; private set; }

        public IReadOnlyList<Element> Seen => seen;

        public void Remember(Element e) => seen.Add(e);

        public void Clicked() => Clicks++;

        protected internal override void Awake() => Woke = true;
    }
}
