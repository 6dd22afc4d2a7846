/*
 * Sends keys, text and pointer presses through a TestWorld's input queue and checks who receives
 * them: the focused InputField, a registered key target or a KeyShortcut. Events wait in the queue
 * until Frames(1) handles them in order, so results are read after that call. A Recorder lists the
 * handlers that ran, and KeyProbe lists the keys offered to it, which lets the tests compare order
 * as well as effect. Together they pin that typing in a field holds shortcuts back and that key
 * targets come before shortcuts.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Input;

public class KeyboardTests
{
    /// <summary>
    /// The tests press at (5, 5) and (5, 105), which fall inside fields placed at y 0 and y 100.
    /// </summary>
    private static InputField Field(TestWorld w, string name = "name", float y = 0)
    {
        var obj = w.Element(name, 0, y, 200, 40);
        return obj.AddComponent<InputField>();
    }

    [Fact]
    public void A_pressed_input_field_takes_typing_through_its_character_check()
    {
        using var w = new TestWorld();
        var field = Field(w);
        // Upper-cases letters and rejects digits.
        field.AddCharacterCheck((text, index, c) => char.IsDigit(c) ? '\0' : char.ToUpper(c, CultureInfo.CurrentCulture));
        var q = w.Input();
        // All of this is handled in one frame but in queue order, so the first text finds no
        // focused field and is lost. Of the second, the check turns '1' into '\0', which drops it,
        // and the line break does not enter the text, leaving four characters.
        q.TypeText("ignored before focus");
        q.PressPointer(new Vector2(5, 5));
        q.TypeText("ab1c!\n");
        w.Frames(1);
        Assert.True(field.IsFocused);
        Assert.Equal("ABC!", field.Text);
        Assert.Equal(4, field.CaretPosition);
    }

    /// <summary>
    /// The caret starts at the end of the text. For Home, Right and then "x", it goes to 0, then 1,
    /// and the insertion gives "axbc" with the caret at 2. Backspace and Left at the start, and
    /// Delete at the end, change nothing.
    /// </summary>
    public static TheoryData<string, Key[], string, string, int> Edits() => new()
    {
        // start text, keys, then typed text → text, caret
        { "abc", new[] { Key.Backspace }, "", "ab", 2 },
        { "abc", new[] { Key.Left, Key.Backspace }, "", "ac", 1 },
        { "abc", new[] { Key.Home, Key.Delete }, "", "bc", 0 },
        { "abc", new[] { Key.Home, Key.Right }, "x", "axbc", 2 },
        { "abc", new[] { Key.Left, Key.Left, Key.End }, "d", "abcd", 4 },
        { "abc", new[] { Key.Home, Key.Backspace, Key.Left }, "", "abc", 0 },
        { "abc", new[] { Key.Delete }, "", "abc", 3 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_move_the_caret_and_delete(string start, Key[] keys, string typed, string expected, int caret)
    {
        using var w = new TestWorld();
        var field = Field(w);
        field.Text = start;
        field.Focus();
        foreach (var k in keys)
            w.Input().Tap(k);
        w.Input().TypeText(typed);
        w.Frames(1);
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Enter_submits_limits_hold_and_pressing_elsewhere_ends_the_edit()
    {
        using var w = new TestWorld();
        var field = Field(w);
        var other = Field(w, "other", 100);
        var recorder = w.Object("logic").AddComponent<Recorder>();
        field.OnSubmit.Add(recorder, "Ping");
        field.OnValueChanged.Add(recorder, "Count", 1);
        field.CharacterLimit = 3;
        field.Focus();
        // The limit keeps "abc" and drops the rest. The value change is reported once for the
        // whole text, not per character, and comes before the submit.
        w.Input().TypeText("abcdef");
        w.Input().Tap(Key.Enter);
        w.Frames(1);
        Assert.Equal("abc", field.Text);
        Assert.Equal(new[] { "Count 1", "Ping" }, recorder.Calls);
        Assert.False(field.IsFocused);

        field.Focus();
        // The press moves the focus before the "z" queued behind it is handled, so the letter
        // lands in the other field.
        w.Input().PressPointer(new Vector2(5, 105));
        w.Input().TypeText("z");
        w.Frames(1);
        Assert.False(field.IsFocused);
        Assert.True(other.IsFocused);
        Assert.Equal("z", other.Text);

        other.SceneObject.SetActive(false);
        // No frame runs in between: switching the object off must release the focus at once.
        Assert.Null(w.Runtime.Input.FocusedTarget);
    }

    [Fact]
    public void Shortcuts_run_on_their_key_but_not_while_a_field_is_typed_into()
    {
        using var w = new TestWorld();
        var recorder = w.Object("logic").AddComponent<Recorder>();
        var left = w.Object("left").AddComponent<KeyShortcut>();
        left.Key = Key.Left;
        left.OnPress.Add(recorder, "Say", "left");
        var space = w.Object("space").AddComponent<KeyShortcut>();
        space.Key = Key.Space;
        space.OnPress.Add(recorder, "Say", "space");

        // Down without up keeps the key held after the frame, which IsDown reports until the KeyUp
        // below is handled.
        w.Input().KeyDown(Key.Left);
        w.Frames(1);
        Assert.True(Keyboard.IsDown(Key.Left));
        w.Input().KeyUp(Key.Left);
        w.Input().Tap(Key.Space);
        w.Input().Tap(Key.Right);
        w.Frames(1);
        Assert.False(Keyboard.IsDown(Key.Left));
        Assert.Equal(new[] { "Say left", "Say space" }, recorder.Calls);

        var field = Field(w);
        field.Focus();
        w.Input().Tap(Key.Space);
        w.Frames(1);
        // The count stays at 2 because the focused field keeps Space from the shortcut.
        Assert.Equal(2, recorder.Calls.Count);

        // Without the focus, the inactive object is the only thing left that can stop the
        // shortcut.
        field.Unfocus();
        space.SceneObject.SetActive(false);
        w.Input().Tap(Key.Space);
        w.Frames(1);
        Assert.Equal(2, recorder.Calls.Count);
    }

    [Fact]
    public void A_shortcut_needs_exactly_its_modifiers()
    {
        using var w = new TestWorld();
        var recorder = w.Object("logic").AddComponent<Recorder>();
        var undo = w.Object("undo").AddComponent<KeyShortcut>();
        undo.Key = Key.Z;
        undo.Modifiers = KeyModifiers.Control;
        undo.OnPress.Add(recorder, "Say", "ctrl+z");
        var plain = w.Object("plain").AddComponent<KeyShortcut>();
        plain.Key = Key.Z;
        plain.OnPress.Add(recorder, "Say", "z");
        var q = w.Input();
        q.Tap(Key.Z);
        // Either Control key counts as the Control modifier. While it is held the plain shortcut
        // stays silent, so each Z runs one of the two at most.
        q.KeyDown(Key.RightControl);
        q.Tap(Key.Z);
        q.KeyDown(Key.LeftShift);
        q.Tap(Key.Z); // Ctrl+Shift+Z: neither
        q.KeyUp(Key.LeftShift);
        q.KeyUp(Key.RightControl);
        w.Frames(1);
        Assert.Equal(new[] { "Say z", "Say ctrl+z" }, recorder.Calls);
        Assert.Equal(KeyModifiers.None, w.Runtime.Input.Modifiers);
    }

    /// <summary>
    /// Notes every key it is offered, including those it declines, so the journal shows how far a
    /// key travelled. Returning true takes the key and ends its journey.
    /// </summary>
    private sealed class KeyProbe : Component, IKeyTarget
    {
        public readonly List<string> Journal = new();
        public Key Uses;
        public string Tag = "";

        public bool HandleKey(Key key, KeyModifiers modifiers)
        {
            Journal.Add($"{Tag}:{key}");
            return key == Uses;
        }
    }

    [Fact]
    public void Key_targets_take_keys_before_shortcuts_the_last_registered_first()
    {
        using var w = new TestWorld();
        var recorder = w.Object("logic").AddComponent<Recorder>();
        var shortcut = w.Object("shortcut").AddComponent<KeyShortcut>();
        shortcut.Key = Key.Enter;
        shortcut.OnPress.Add(recorder, "Say", "enter");
        var below = w.Object("below").AddComponent<KeyProbe>();
        below.Tag = "below";
        below.Uses = Key.Tab;
        var above = w.Object("above").AddComponent<KeyProbe>();
        above.Tag = "above";
        above.Uses = Key.Escape;
        w.Runtime.Input.Register(below);
        w.Runtime.Input.Register(above);
        var q = w.Input();
        // Escape stops at above. Tab is declined there and taken by below. Enter is declined by
        // both and so reaches the shortcut.
        q.Tap(Key.Escape);
        q.Tap(Key.Tab);
        q.Tap(Key.Enter);
        w.Frames(1);
        Assert.Equal(new[] { "above:Escape", "above:Tab", "above:Enter" }, above.Journal);
        Assert.Equal(new[] { "below:Tab", "below:Enter" }, below.Journal);
        Assert.Equal(new[] { "Say enter" }, recorder.Calls);

        // It is still registered, so only its inactive object explains why Escape now goes to
        // below.
        above.SceneObject.SetActive(false); // an inactive target is passed by
        q.Tap(Key.Escape);
        w.Frames(1);
        Assert.Equal(3, above.Journal.Count);
        Assert.Equal("below:Escape", below.Journal[^1]);
    }

    /// <summary>A shortcut's handler that switches other objects on and off while the key is being dispatched.</summary>
    // Public: an event reaches a component's method through the build-time registry, which lists only types it can name.
    public sealed class Switcher : Component
    {
        public readonly List<SceneObject> Off = new(), On = new();

        /// <summary>
        /// Switches off before switching on, so an object in both lists would end up on.
        /// </summary>
        public void Flip()
        {
            foreach (var o in Off)
                o.SetActive(false);
            foreach (var o in On)
                o.SetActive(true);
        }
    }

    [Fact]
    public void Many_shortcuts_run_in_activation_order_and_those_switched_during_a_press_wait_for_the_next()
    {
        using var w = new TestWorld();
        var recorder = w.Object("logic").AddComponent<Recorder>();
        var shortcuts = new List<KeyShortcut>();
        for (int i = 0; i < 300; i++)
        {
            var s = w.Object("s" + i).AddComponent<KeyShortcut>();
            s.Key = Key.Space;
            s.OnPress.Add(recorder, "Count", i);
            shortcuts.Add(s);
        }
        // Every third one leaves and comes back: it now comes after all the others, in the order it came back.
        for (int i = 0; i < 300; i += 3)
            shortcuts[i].SceneObject.SetActive(false);
        // Returning from 297 down to 0 makes the new order differ from both the creation order and
        // the index order.
        for (int i = 297; i >= 0; i -= 3)
            shortcuts[i].SceneObject.SetActive(true);
        // First the 200 indices not divisible by 3, ascending (1, 2, 4, 5 ..), then 297, 294 .. 0.
        var expected = Enumerable.Range(0, 300).Where(i => i % 3 != 0).Concat(Enumerable.Range(0, 100).Select(k => 297 - 3 * k)).ToList();
        w.Input().Tap(Key.Space);
        w.Frames(1);
        Assert.Equal(expected.Select(i => $"Count {i}"), recorder.Calls);

        // The first to run switches off one further on and switches on one that was off: the first is passed by
        // at once, the second waits for the next press and then runs last.
        var switcher = w.Object("switcher").AddComponent<Switcher>();
        // Shortcut 1 is now the first in order. Its Flip is added after its recorder call, so it
        // logs "Count 1" and then switches the others.
        shortcuts[1].OnPress.Add(switcher, "Flip");
        switcher.Off.Add(shortcuts[2].SceneObject);
        shortcuts[5].SceneObject.SetActive(false);
        switcher.On.Add(shortcuts[5].SceneObject);
        recorder.Calls.Clear();
        w.Input().Tap(Key.Space);
        w.Frames(1);
        // 2 was due right after 1 but is already off. 5 was off when the press began, so being
        // switched on midway does not let it join.
        Assert.Equal(expected.Where(i => i is not (2 or 5)).Select(i => $"Count {i}"), recorder.Calls);

        // Emptying the lists makes Flip do nothing on the next press. 2 stays off, and 5 runs last
        // because it was activated last.
        switcher.Off.Clear();
        switcher.On.Clear();
        recorder.Calls.Clear();
        w.Input().Tap(Key.Space);
        w.Frames(1);
        Assert.Equal(expected.Where(i => i is not (2 or 5)).Append(5).Select(i => $"Count {i}"), recorder.Calls);
    }
}
