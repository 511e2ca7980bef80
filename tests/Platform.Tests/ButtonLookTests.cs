/*
 * Drives a button and a switch with a simulated pointer on a headless host, then checks what is
 * drawn and which cursor is set. The constructor builds one button with a caption inside it, and
 * xUnit repeats that for every test case, so no hover or press carries over. Each test moves or
 * presses first and reads the drawn items or the cursor afterwards.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Tests.Fixtures;
using Platform.UI;

namespace Platform.Tests;

/// <summary>What a player sees of a button's state: its drawn tint and size, and the pointer's look.</summary>
public sealed class ButtonLookTests : IDisposable
{
    /// <summary>
    /// The button covers 100 to 200 on both axes, so this is its exact centre, which the shrink
    /// check relies on; Away lies well outside.
    /// </summary>
    private static readonly Vector2 Over = new(150f, 150f);
    private static readonly Vector2 Away = new(800f, 800f);

    private readonly HeadlessHost host = new();
    private readonly Button button;

    public ButtonLookTests()
    {
        button = Tree.ButtonBox("b", new Vector2(100f, 100f), new Vector2(100f, 100f), host.Root);
        Tree.Box("Caption", Vector2.Zero, new Vector2(100f, 100f), button.Element).AddComponent<Label>().Text = "Go";
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum State
    {
        Resting,
        Hovered,
        Pressed,
        Disabled,
        DisabledHovered,
    }

    [Theory]
    [InlineData(State.Resting, 1f, 1f, PointerCursor.Arrow)]
    [InlineData(State.Hovered, ButtonLook.HoverTint, 1f, PointerCursor.Hand)]
    [InlineData(State.Pressed, ButtonLook.PressedTint, ButtonLook.PressedScale, PointerCursor.Hand)]
    [InlineData(State.Disabled, ButtonLook.DisabledTint, 1f, PointerCursor.Arrow)]
    [InlineData(State.DisabledHovered, ButtonLook.DisabledTint, 1f, PointerCursor.Arrow)]
    public void EachStateHasItsOwnLookAndPointer(State state, float tint, float scale, PointerCursor cursor)
    {
        // Set before the pointer acts, so a disabled button is already disabled when the pointer
        // arrives.
        button.Interactable = state is not (State.Disabled or State.DisabledHovered);
        switch (state)
        {
            case State.Hovered or State.DisabledHovered:
                host.Move(Over);
                break;
            case State.Pressed:
                host.Press(Over);
                break;
            default:
                host.Move(Away);
                break;
        }

        var drawn = host.Draw();
        // The button and its caption, one drawn item each.
        Assert.Equal(2, drawn.Count);
        for (var i = 0; i < drawn.Count; i++)
        {
            // the caption shares its button's look
            Assert.Equal(tint, drawn[i].Tint, 3);
            // Transforming a unit direction ignores translation, so its length is the horizontal
            // scale alone.
            var width = Vector2.TransformNormal(Vector2.UnitX, drawn[i].Transform).Length();
            Assert.Equal(scale, width, 3);
        }

        // a held button shrinks about its own centre
        var centre = Vector2.Transform(drawn[0].Min + (drawn[0].Size / 2f), drawn[0].Transform);
        // Scaling about a corner would shift the middle away from (150, 150).
        Assert.Equal(Over, centre);
        Assert.Equal(cursor, host.World.Input.Cursor);
    }

    [Fact]
    public void ThePointerTurnsBackWhenItLeavesTheButton()
    {
        host.Move(Over);
        Assert.Equal(PointerCursor.Hand, host.World.Input.Cursor);
        host.Move(Away);
        Assert.Equal(PointerCursor.Arrow, host.World.Input.Cursor);
    }

    [Fact]
    public void ASwitchAlsoShowsTheHand()
    {
        var e = Tree.Box("switch", new Vector2(400f, 100f), new Vector2(100f, 100f), host.Root);
        e.AddComponent<Image>();
        var toggle = e.AddComponent<Toggle>();
        host.Move(new Vector2(450f, 150f));
        Assert.Equal(PointerCursor.Hand, host.World.Input.Cursor);

        toggle.Interactable = false;
        // The pointer stays where it is, so the cursor has to change back through this step alone,
        // without a new move.
        host.Step();
        Assert.Equal(PointerCursor.Arrow, host.World.Input.Cursor);
    }

    public void Dispose() => host.Dispose();
}
