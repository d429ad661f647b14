/*
 * Drives a text field by taps, typed text and keys, and checks its text, caret, focus and events.
 * Most tests start from a helper that returns a field already focused, since typing changes the
 * field only while it has focus. Editing ends with Enter, Escape or a press elsewhere; Enter keeps
 * the new text and Escape puts back the old. Lengths and caret positions count UTF-16 code units,
 * so an emoji takes two.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Input;
using TavroParty.Engine.UI;

namespace TavroParty.Engine.Tests;

public class UIInputFieldTests
{
    /// <summary>
    /// Subscribes before the tap, and the returned list keeps growing as the test types. A
    /// maxLength of 0 means no limit.
    /// </summary>
    private static (HeadlessHost host, InputField field, List<string> changes) Field(int maxLength = 0)
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var field = UIBuilder.InputField(canvas.transform, "Name", "Enter your name", maxLength: maxLength);
        var changes = new List<string>();
        field.onValueChanged += t => changes.Add(t);
        host.Step();
        host.Tap(field.gameObject);
        return (host, field, changes);
    }

    [Fact]
    public void A_tap_focuses_the_field_and_typing_fills_it_up_to_its_limit()
    {
        var (host, field, changes) = Field(maxLength: 5);
        Assert.True(field.isFocused);
        host.Type("abcdefgh");
        Assert.Equal("abcde", field.text);
        Assert.Equal("abcde", field.textComponent!.text);
        // The eight characters arrive together and raise one event, with the text already cut to
        // five. A character refused at the limit raises none.
        Assert.Equal(new[] { "abcde" }, changes);
        host.Type("x");
        Assert.Equal("abcde", field.text);
        Assert.Single(changes);
    }

    [Theory]
    [InlineData("a\tb\nc\u0001d\u007fe\u0085f", "abcdef")]
    [InlineData("\r\n\b", "")]
    [InlineData("Zoë 😀", "Zoë 😀")]
    public void Only_printable_characters_are_taken(string typed, string expected)
    {
        var (host, field, _) = Field();
        host.Type(typed);
        Assert.Equal(expected, field.text);
    }

    /// <summary>Plays steps on the focused field: a word in quotes is typed, "^A" and "^V" are Ctrl+A and Ctrl+V, other words are keys.</summary>
    private static void Play(HeadlessHost host, string steps)
    {
        // Splitting on spaces means that a quoted word cannot contain one.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('\'')) { host.Type(step.Trim('\'')); continue; }
            if (step.StartsWith('^'))
            {
                // Ctrl goes down a step ahead of the letter and is released afterwards with a step
                // of its own, so the letter arrives while it is held and later steps run without
                // it.
                host.World.Input.SetKey(Key.LeftControl, true);
                host.Step();
                host.PressKey(step[1] == 'A' ? Key.A : Key.V);
                host.World.Input.SetKey(Key.LeftControl, false);
                host.Step();
                continue;
            }
            host.PressKey(Enum.Parse<Key>(step));
        }
    }

    /// <summary>
    /// A pasted line break becomes a space: "Ta\nV" inserted after the a gives "aTa Vb", with the
    /// caret at 1 + 4 = 5. In the last row 6 of the 7 places are taken, so only the T fits. In the
    /// emoji rows one Left or Backspace crosses both code units, taking the caret from 3 to 1.
    /// </summary>
    [Theory]
    [InlineData("'abc' Left Left 'X'", "aXbc", 2)]
    [InlineData("'abc' Home 'X' End 'Y'", "XabcY", 5)]
    [InlineData("'abc' Home Delete", "bc", 0)]
    [InlineData("'abc' Left Backspace", "ac", 1)]
    [InlineData("'abc' Home Backspace Left", "abc", 0)]
    [InlineData("'abc' End Delete Right", "abc", 3)]
    [InlineData("'a😀b' Left Backspace", "ab", 1)]
    [InlineData("'a😀b' Left Left Backspace", "😀b", 0)]
    [InlineData("'abc' ^A 'Z'", "Z", 1)]
    [InlineData("'abc' ^A Backspace", "", 0)]
    [InlineData("'abc' ^A Left 'Z'", "Zabc", 1)]
    [InlineData("'ab' Left ^V", "aTa Vb", 5)]
    [InlineData("'abcdef' Home ^V", "Tabcdef", 1)]
    public void The_caret_moves_and_edits_where_it_stands(string steps, string expected, int caret)
    {
        // The reader is static, so the finally block has to clear it or this text would stay on
        // the clipboard for other tests.
        Clipboard.reader = static () => "Ta\nV";
        try
        {
            var (host, field, _) = Field(maxLength: 7);
            Play(host, steps);
            Assert.Equal(expected, field.text);
            Assert.Equal(caret, field.caretPosition);
            Assert.True(field.isFocused);
        }
        finally { Clipboard.reader = null; }
    }

    [Fact]
    public void A_limit_never_splits_a_character_made_of_two_code_units()
    {
        var (host, field, _) = Field(maxLength: 3);
        // One unit is left and the emoji needs two, so it is refused whole. Assignment from code
        // obeys the same limit: x and the pair make exactly 3.
        host.Type("ab😀");
        Assert.Equal("ab", field.text);
        field.text = "x😀yz";
        Assert.Equal("x😀", field.text);
        host.PressKey(Key.Backspace);
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_enter_submits_and_leaves_the_field()
    {
        var (host, field, _) = Field();
        string? submitted = null;
        field.onSubmit += t => submitted = t;
        host.Type("Tavro");
        host.PressKey(Key.Backspace);
        Assert.Equal("Tavr", field.text);
        host.PressKey(Key.Enter);
        Assert.Equal("Tavr", submitted);
        Assert.False(field.isFocused);
        host.Type("more");
        Assert.Equal("Tavr", field.text);
    }

    [Fact]
    public void Escape_leaves_the_field_with_the_text_it_had_when_focused()
    {
        var (host, field, _) = Field();
        host.Type("Sam");
        host.PressKey(Key.Enter);
        // Focusing again takes "Sam" as the text to go back to and leaves the caret at its end, so
        // the typing that follows is appended.
        host.Tap(field.gameObject);
        host.Type("antha");
        Assert.Equal("Samantha", field.text);
        string? ended = null;
        field.onEndEdit += t => ended = t;
        host.PressKey(Key.Escape);
        Assert.Equal("Sam", field.text);
        // The end event carries the restored text, not the discarded "Samantha".
        Assert.Equal("Sam", ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_editing_and_typing_goes_nowhere()
    {
        var (host, field, _) = Field();
        host.Tap(new Vector2(50, 50));
        Assert.False(field.isFocused);
        host.Type("lost");
        Assert.Equal("", field.text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_the_caret_blinks_while_focused()
    {
        var (host, field, _) = Field();
        Assert.True(field.placeholder!.enabled);
        host.Type("A");
        Assert.False(field.placeholder.enabled);
        var caret = field.caretGraphic!;
        var seen = new HashSet<bool>();
        for (int i = 0; i < 90; i++) { host.Step(); seen.Add(caret.enabled); }
        // Both states must turn up within the 90 steps; the blink rate itself is not fixed here.
        Assert.Equal(2, seen.Count);
        // The caret sits just after the text.
        var textEnd = field.textComponent!.textRect.xMax;
        Assert.InRange(caret.rectTransform.anchoredPosition.X, textEnd, textEnd + 20f);

        host.PressKey(Key.Backspace);
        Assert.True(field.placeholder.enabled);
        host.PressKey(Key.Enter);
        host.Step(40);
        Assert.False(caret.enabled);
    }

    [Fact]
    public void A_switched_off_field_takes_no_focus()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.Canvas();
        var field = UIBuilder.InputField(canvas.transform, "Name", "Name");
        field.interactable = false;
        host.Step();
        host.Tap(field.gameObject);
        host.Type("abc");
        Assert.False(field.isFocused);
        Assert.Equal("", field.text);
    }

    [Fact]
    public void A_text_longer_than_the_field_shows_its_end_and_the_field_clips_it()
    {
        var (host, field, _) = Field();
        host.Type("short");
        Assert.Equal(Alignment.Left, field.textComponent!.alignment);
        host.Type(" and then a great deal more text than fits");
        var label = field.textComponent;
        Assert.Equal(Alignment.Right, label.alignment);
        // Right alignment lets the overflow run out on the left, so the end of the text stays in
        // view.
        Assert.InRange(label.rect.xMax - label.textRect.xMax, 0f, 10f);
        host.PressKey(Key.Escape);
        // Escape brings back the empty text from when the field was focused, which fits again, so
        // the alignment returns to the left.
        Assert.Equal(Alignment.Left, label.alignment);
        Assert.NotNull(field.GetComponent<RectMask>());
    }
}
