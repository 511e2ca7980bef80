/*
 * Tests text fields and the group that moves the focus among them, in a host without a window.
 * Form builds a column of fields under one group, and Play turns a string of steps into typed text
 * and edit keys, running a frame after each so that the fields can take the input. The tests then
 * compare text, caret and focus with values worked out by hand. Each test has a host of its own,
 * so no input or focus carries over.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests;

public class TextFieldTests
{
    // each step is typed text, or an edit key written in brackets, and is given its own frame
    [Theory]
    [InlineData("abc", "abc", 3)]
    [InlineData("abc|[Backspace]", "ab", 2)]
    [InlineData("abc|[Left]|[Left]|X", "aXbc", 2)]
    [InlineData("abc|[Home]|[Delete]", "bc", 0)]
    [InlineData("abc|[Home]|[Backspace]", "abc", 0)]
    [InlineData("abc|[End]|[Delete]", "abc", 3)]
    [InlineData("abc|[Home]|[Right]|[End]|d", "abcd", 4)]
    [InlineData("abc|[Left]|[Left]|[Left]|[Left]|[Left]|_", "_abc", 1)]
    [InlineData("a😀b|[Left]|[Backspace]", "ab", 1)]
    [InlineData("a😀b|[Left]|[Left]|[Right]|X", "a😀Xb", 4)]
    [InlineData("line one\r\nline\ttwo", "line onelinetwo", 15)]
    public void KeysEditTheTextAtTheCaret(string steps, string text, int caret)
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 1);
        group.Focus(fields[0]);

        Play(host, steps);

        Assert.Equal(text, fields[0].Text);
        // The caret counts UTF-16 units but never stops inside a pair. In "a😀b" it starts at 4,
        // two Lefts take it to 3 and then 1, Right takes it back to 3, and typing X leaves it at
        // 4.
        Assert.Equal(caret, fields[0].CaretIndex);
    }

    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab|cdef", 4, "abcd")]
    [InlineData("abc|[Home]|xyz", 4, "xabc")]
    [InlineData("abc😀", 4, "abc")]
    public void TypingAndPastingStopAtTheMaximumLength(string steps, int maxLength, string text)
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 1);
        fields[0].MaxLength = maxLength;
        group.Focus(fields[0]);

        Play(host, steps);

        // Text is cut to the room left: with "abc" in a field of 4, "xyz" typed at the start adds
        // only x. The emoji needs two units where one is free, so it is left out whole instead of
        // being split.
        Assert.Equal(text, fields[0].Text);
    }

    [Fact]
    public void AMaskedFieldShowsOneMarkPerCharacterAndKeepsTheText()
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 1);
        fields[0].Masked = true;
        group.Focus(fields[0]);

        Play(host, "pä😀s");

        Assert.Equal("pä😀s", fields[0].Text);
        // The text has five UTF-16 units but four characters, and the marks follow the characters.
        Assert.Equal("\u2022\u2022\u2022\u2022", fields[0].ShownText);
        Assert.Equal("\u2022\u2022\u2022\u2022", host.TextOf("Field0"));
    }

    [Fact]
    public void TabAndShiftTabMoveTheFocusRoundTheFormAndTextGoesOnlyToTheFocusedField()
    {
        using var host = new HeadlessHost();
        var (_, fields) = Form(host, 3);
        var order = new List<int>();

        foreach (var step in new[] { "[Next]", "[Next]", "[Next]", "[Next]", "[Previous]", "[Previous]" })
        {
            Play(host, step);
            // FindIndex gives -1 when no field has the focus, so a lost focus would show in the
            // list.
            order.Add(fields.FindIndex(f => f.IsFocused));
        }

        Play(host, "typed");
        // Nothing is focused at first, so the first Next enters field 0. The fourth wraps from 2
        // to 0, the first Previous wraps back to 2, and the last one ends on field 1, which
        // therefore gets the typed text.
        Assert.Equal([0, 1, 2, 0, 2, 1], order);
        Assert.Equal(["", "typed", ""], fields.Select(f => f.Text));
        Assert.Single(fields, f => f.IsFocused);
    }

    [Fact]
    public void APressOnAFieldFocusesItWithTheCaretAtTheEnd()
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 2);
        group.Focus(fields[0]);
        fields[1].Text = "name";
        // Puts the caret off the end, so that a press which only moved the focus would give
        // "n!ame".
        fields[1].CaretIndex = 1;

        host.Tap(fields[1].Element.WorldPosition);
        Play(host, "!");

        Assert.Same(fields[1], group.Focused);
        Assert.False(fields[0].IsFocused);
        Assert.Equal("name!", fields[1].Text);
    }

    [Fact]
    public void TheCaretBlinksOnTheGameClockOnlyWhileFocusedAndShowsAtOnceAfterAnEdit()
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 1);
        var field = fields[0];
        host.Step();
        Assert.False(field.CaretVisible);

        group.Focus(field);
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Sampled before the clock moves, so the four values belong to 0, 0.3, 0.6 and 0.9
            // seconds after the focus: the caret goes out between the second and the third.
            seen.Add(field.CaretVisible);
            host.Advance(0.3f);
        }

        Play(host, "x");
        seen.Add(field.CaretVisible);
        Assert.Equal([true, true, false, false, true], seen);
    }

    [Fact]
    public void EnterRaisesTheFormsSubmitAndHidingTheFocusedFieldDropsTheFocus()
    {
        using var host = new HeadlessHost();
        var (group, fields) = Form(host, 2);
        var submitted = 0;
        group.OnSubmit.AddListener(() => submitted++);
        group.Focus(fields[1]);

        Play(host, "[Submit]");
        fields[1].Element.SetActive(false);
        // Gives the group a frame after the field is hidden, and offers text that must not fall to
        // the other field.
        Play(host, "lost");

        Assert.Equal(1, submitted);
        Assert.Null(group.Focused);
        Assert.Equal("", fields[0].Text);
    }

    [Fact]
    public void SettingTheTextDropsControlCharactersClipsItAndPutsTheCaretAtTheEnd()
    {
        using var host = new HeadlessHost();
        var (_, fields) = Form(host, 1);
        var changes = 0;
        fields[0].MaxLength = 5;
        fields[0].OnValueChanged.AddListener(() => changes++);

        // The order matters: without the line feed the text is "abcdefg", which clips to "abcde".
        // Clipping first would spend one of the five places on the line feed and leave "abcd".
        fields[0].Text = "a\nbcdefg";

        Assert.Equal("abcde", fields[0].Text);
        Assert.Equal(5, fields[0].CaretIndex);
        Assert.Equal(1, changes);
        // Assert.False also fails on null, so the placeholder must exist and be switched off, not
        // just be missing.
        Assert.False(host.Get("Field0").Find("Inner/Placeholder")?.ActiveSelf);
    }

    private static (TextFieldGroup Group, List<TextField> Fields) Form(HeadlessHost host, int count)
    {
        var form = new Element("Form").Stretch();
        var group = form.AddComponent<TextFieldGroup>();
        var fields = new List<TextField>();
        for (var i = 0; i < count; i++)
        {
            var e = form.AddChild("Field" + i);
            // Spreads the fields downwards at 0.8, 0.6 and 0.4 of the form's height, so a tap on
            // one does not land on the centre of another.
            e.Anchor = new Vector2(0.5f, 0.8f - (0.2f * i));
            e.SizeDelta = new Vector2(600f, 120f);
            fields.Add(TextField.AddTo(e, 48f, Color.White, Color.Black, "hint"));
        }

        // Attached last, so the form enters the host's world with its group and fields complete.
        form.SetParent(host.Root);
        return (group, fields);
    }

    /// <summary>
    /// The bar separates steps and so cannot be typed. A step in brackets must name an EditKey, as
    /// "[Home]" does, or Enum.Parse throws.
    /// </summary>
    private static void Play(HeadlessHost host, string steps)
    {
        foreach (var step in steps.Split('|'))
        {
            if (step.StartsWith('[') && step.EndsWith(']'))
            {
                host.World.Input.PressEditKey(Enum.Parse<EditKey>(step[1..^1]));
            }
            else
            {
                host.World.Input.TypeText(step);
            }

            // One frame for each step keeps keys and text in the written order; queued together,
            // their order would rest on how the input is read.
            host.Step();
        }
    }
}
