/*
 * Checks how an input field gains and loses focus, edits its text and shares keyboard input with
 * the game. Tests drive it through the world: Tap moves the focus, and Send queues one event and
 * steps a frame so that it is handled. Field events and button clicks go into one journal, which
 * lets a test assert their order across objects. What a focused field uses up must vanish from
 * world.Input, while the rest stays there for the game.
 */
using Quillora.Platform.Input;
using Quillora.Platform.Scenes;
using Quillora.Platform.Timing;
using Quillora.Platform.UI;
using static Quillora.Platform.Tests.UI.UiFixture;

namespace Quillora.Platform.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the world and the journal start
    /// out empty every time.
    /// </summary>
    private readonly World world = new(new SeededRandom(1));
    private readonly List<string> journal = [];

    public InputFieldTests() => HitTester.Install(world);

    /// <summary>A field with a text label and a placeholder, journaling its events under its name.</summary>
    private InputField Field(string name, float y)
    {
        var obj = Panel(world, name, null, 360, y, 400, 80);
        var text = Node(world, name + "Text", obj, 360, y, 400, 80).AddComponent<Label>();
        text.Alignment = TextAlign.MiddleLeft;
        text.FontSize = 40;
        var hint = Node(world, name + "Hint", obj, 360, y, 400, 80).AddComponent<Label>();
        hint.Text = "Your name";
        var field = obj.AddComponent<InputField>();
        field.TextLabel = text;
        field.Placeholder = hint;
        field.OnValueChanged.AddListener(v => journal.Add($"{name} changed {v}"));
        field.OnEndEdit.AddListener(v => journal.Add($"{name} ended {v}"));
        return field;
    }

    private void Send(InputEvent e)
    {
        world.Input.Enqueue(e);
        world.Step(Frame);
    }

    [Fact]
    public void Enter_submits_before_ending_the_edit_a_tap_elsewhere_only_ends_it_and_a_paste_reaches_only_a_focused_field()
    {
        var field = Field("Nick", 640);
        field.Accepts = ch => ch != ",";
        field.OnSubmit.AddListener(v => journal.Add($"Nick submitted {v}"));
        world.Step(Frame);

        // Without focus a paste is dropped altogether: neither the field nor TypedText gets it,
        // unlike typed text, which goes to the game.
        Send(InputEvent.Pasted("lost"));
        Assert.Equal(("", ""), (field.Text, world.Input.TypedText));

        Tap(world, 360, 640);
        // The filter removes the comma and the line break is dropped too, leaving "abc", reported
        // as a single change.
        Send(InputEvent.Pasted("a,b\r\nc"));
        Send(InputEvent.Pressed(InputKey.Enter));
        // Editing resumes at the end of the kept text, so "d" makes "abcd". The tap at y = 100
        // misses the field, which spans 600 to 680, and ends the edit without a submit.
        Tap(world, 360, 640);
        Send(InputEvent.Typed("d"));
        Tap(world, 360, 100);

        Assert.Equal(["Nick changed abc", "Nick submitted abc", "Nick ended abc", "Nick changed abcd", "Nick ended abcd"], journal);
    }

    [Fact]
    public void A_focused_field_takes_typing_backspace_and_enter_within_its_limit()
    {
        var field = Field("Nick", 640);
        field.CharacterLimit = 6;
        world.Step(Frame);

        Send(InputEvent.Typed("x"));
        Assert.Equal(("", "x"), (field.Text, world.Input.TypedText)); // unfocused: the game gets it

        Tap(world, 360, 640);
        Assert.True(field.IsFocused);
        Send(InputEvent.Typed("İğüş"));
        Assert.Equal("İğüş", field.TextLabel!.Text);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal("", world.Input.TypedText);

        // Both keys arrive in the same frame, which shows that the field takes Backspace alone and
        // not the frame's whole input.
        world.Input.Enqueue(InputEvent.Pressed(InputKey.Backspace));
        Send(InputEvent.Pressed(InputKey.Escape));
        Assert.Equal("İğü", field.Text);
        Assert.False(world.Input.GetKeyDown(InputKey.Backspace)); // taken by the field
        Assert.True(world.Input.GetKeyDown(InputKey.Escape));     // the back key still reaches the game

        // Three letters are already there, so the limit of 6 lets in "çöЖ" and cuts off "Я".
        Send(InputEvent.Typed("çöЖЯ"));
        Assert.Equal("İğüçöЖ", field.Text);
        // The two backspaces remove "Ж" and "ö", leaving four letters, and "é" and "!" fill the
        // limit. A decomposed "é" is two chars but counts as one letter.
        Send(InputEvent.Typed("\b\bé!"));                        // backspaces inside typed text; "é" decomposed
        Assert.Equal("İğüçé!", field.Text);
        Send(InputEvent.Typed("\b\b"));
        Assert.Equal("İğüç", field.Text);                          // the accent went with its letter

        Send(InputEvent.Pressed(InputKey.Enter));
        Assert.False(field.IsFocused);
        Assert.False(world.Input.GetKeyDown(InputKey.Enter));
        Send(InputEvent.Typed("y"));
        Assert.Equal(("İğüç", "y"), (field.Text, world.Input.TypedText));

        // One entry for each frame that changed the text: the backspaces inside typed text do not
        // show up as changes of their own.
        Assert.Equal(["Nick changed İğüş", "Nick changed İğü", "Nick changed İğüçöЖ", "Nick changed İğüçé!", "Nick changed İğüç", "Nick ended İğüç"], journal);

        field.Text = "";
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void Focus_moves_with_taps_and_ends_before_a_button_click()
    {
        var a = Field("A", 900);
        var b = Field("B", 640);
        // The button writes its clicks into the same journal, so the end of B's edit can be seen
        // to come before "Ok".
        Button(world, "Ok", null, 360, 300, 200, 100, journal);
        world.Step(Frame);

        Tap(world, 360, 900);
        Send(InputEvent.Typed("a"));
        Tap(world, 360, 640);
        Assert.Equal((false, true), (a.IsFocused, b.IsFocused));
        Send(InputEvent.Typed("b"));
        Tap(world, 360, 300);
        Assert.False(b.IsFocused);
        Assert.Equal(["A changed a", "A ended a", "B changed b", "B ended b", "Ok"], journal);

        // A field that goes away while focused stops taking text.
        Tap(world, 360, 900);
        // Switched off without a tap elsewhere, so focus has to be dropped because the object is
        // gone; "z" then goes to the game.
        a.GameObject.SetActive(false);
        Send(InputEvent.Typed("z"));
        Assert.Equal(("a", "z"), (a.Text, world.Input.TypedText));
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_while_focused_and_blinks()
    {
        var field = Field("Nick", 640);
        world.Step(Frame);
        Tap(world, 360, 640);
        Send(InputEvent.Typed("AB"));

        var renderer = new RecordingRenderer();
        DrawList.Render(world, renderer);
        Assert.Equal(["rect", "text", "rect"], renderer.Calls.Select(c => c.Kind)); // panel, "AB", caret
        var caret = renderer.Calls[^1].Rect;
        // Text rect (160, 600, 400, 80); "AB" is 44 wide at size 40; the line, 48 tall, is centred.
        Assert.Equal(204, caret.X, 3);
        Assert.Equal(616, caret.Y, 3);
        Assert.Equal(48, caret.Height, 3);

        // Runs the clock past one blink with no input; the field keeps its focus and only the
        // caret goes out.
        for (var i = 0; i < 31; i++) world.Step(Frame);
        Assert.False(field.CaretVisible);
        Tap(world, 20, 20); // nothing there: editing ends
        Assert.False(field.IsFocused);
    }
}
