/*
 * Checks the draw list a headless host builds from an element tree. One panel holds graphics that
 * must appear and graphics left out for different reasons, and the list is compared by order,
 * opacity and tint.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

public class DrawingTests
{
    [Fact]
    public void WhatIsDrawnIsTheActiveEnabledGraphicsBackToFrontWithTheirGroupsOpacity()
    {
        using var host = new HeadlessHost();
        var panel = Tree.Box("panel", new Vector2(100f, 100f), new Vector2(400f, 400f));
        panel.AddComponent<Image>();
        panel.AddComponent<GroupOpacity>().Alpha = 0.5f;
        var inner = Tree.Box("inner", new Vector2(10f, 20f), new Vector2(50f, 50f), panel);
        inner.AddComponent<Image>();
        inner.AddComponent<GroupOpacity>().Alpha = 0.5f;
        Tree.Box("caption", Vector2.Zero, Vector2.Zero, inner).AddComponent<Label>().Text = "hi";
        Tree.Box("hidden", Vector2.Zero, Vector2.Zero, panel).AddComponent<Image>();
        panel.Find("hidden")!.SetActive(false);
        var faded = Tree.Box("faded", Vector2.Zero, Vector2.Zero, panel);
        // Opacity 0 on this group removes the image beneath it from the list instead of listing it
        // with alpha 0.
        faded.AddComponent<GroupOpacity>().Alpha = 0f;
        Tree.Box("under faded", Vector2.Zero, Vector2.Zero, faded).AddComponent<Image>();
        Tree.Box("switched off", Vector2.Zero, Vector2.Zero, panel).AddComponent<Image>().Enabled = false;
        var button = Tree.ButtonBox("button", new Vector2(200f, 0f), new Vector2(100f, 100f), panel);
        button.Interactable = false;
        panel.SetParent(host.Root);

        var drawing = host.Draw();
        var seen = Enumerable.Range(0, drawing.Count).Select(i => (drawing[i].Graphic.Element.Name, drawing[i].Alpha, drawing[i].Tint)).ToArray();

        // Group opacities multiply down the tree: 0.5 for the panel, 0.5 × 0.5 = 0.25 for `inner`
        // and its caption. The button has no group of its own and keeps the panel's 0.5; being
        // non-interactable shows in its tint of 0.7.
        Assert.Equal([("panel", 0.5f, 1f), ("inner", 0.25f, 1f), ("caption", 0.25f, 1f), ("button", 0.5f, 0.7f)], seen);
        // `Min` is in the graphic's own space, so the transform is needed to reach the canvas:
        // (100 + 10, 100 + 20).
        Assert.Equal(new Vector2(110f, 120f), Vector2.Transform(drawing[1].Min, drawing[1].Transform));
        Assert.Equal(new Vector2(50f, 50f), drawing[1].Size);
    }
}
