/*
 * Feeds gamepad buttons and stick positions into the input system and checks the actions and
 * events that follow. The button tests build a world with Rig, queue input and run a frame to have
 * it handled, then read the recorder, the focused button or the input state. The stick tests need
 * no world: they call GamepadStick.Update with two axes and a time in seconds, and read what it
 * adds to an InputQueue.
 */
using Engine.Tests.UI;

namespace Engine.Tests.Input;

public class GamepadTests
{
    /// <summary>The focus group's panel of three buttons (back: "back"), with shortcuts on Left and Right beside it that throw.</summary>
    private static FocusGroupTests.Rig Rig(bool arrowKeys)
    {
        // The rig is handed to the caller, who disposes of it.
        var r = new FocusGroupTests.Rig();
        r.Group.ArrowKeys = arrowKeys;
        foreach (var key in new[] { Key.Left, Key.Right })
        {
            var shortcut = r.W.Object("keys-" + key).AddComponent<KeyShortcut>();
            shortcut.Key = key;
            shortcut.OnPress.Add(r.Recorder, "Say", "throw " + key);
        }
        r.W.Frames(1);
        return r;
    }

    /// <summary>
    /// The taps are queued together and handled in order within one frame, so a single call can
    /// test a whole sequence.
    /// </summary>
    private static void Press(FocusGroupTests.Rig r, params GamepadButton[] buttons)
    {
        foreach (var b in buttons)
            r.W.Input().GamepadTap(b);
        r.W.Frames(1);
    }

    [Fact]
    public void At_the_table_left_and_right_on_the_dpad_or_the_stick_reach_the_throw_shortcuts_and_b_goes_back()
    {
        using var r = Rig(arrowKeys: false);
        Press(r, GamepadButton.DPadLeft, GamepadButton.StickRight, GamepadButton.DPadRight, GamepadButton.StickLeft, GamepadButton.East);
        Assert.Equal(["Say throw Left", "Say throw Right", "Say throw Right", "Say throw Left", "Say back"], r.Recorder.Calls);
    }

    [Fact]
    public void On_a_menu_start_rings_the_first_button_the_dpad_moves_the_ring_and_a_presses()
    {
        using var r = Rig(arrowKeys: true);
        Press(r, GamepadButton.Start);
        Assert.Same(r.Buttons[0], r.Group.Focused);
        // From the first button the ring goes to 1, 2, back to 1, and with the stick to 2.
        Press(r, GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.DPadUp, GamepadButton.StickDown);
        Assert.Same(r.Buttons[2], r.Group.Focused);
        // The single recorded call also shows that Start and the moves pressed nothing.
        Press(r, GamepadButton.South);
        Assert.Equal(["Say b2"], r.Recorder.Calls);
    }

    [Fact]
    public void A_button_is_its_key_whatever_modifier_the_keyboard_holds_and_its_state_is_kept_apart_from_the_keys()
    {
        using var r = Rig(arrowKeys: false);
        var q = r.W.Input();
        // A shortcut without modifiers ignores its key while Shift is held; the same press from
        // the gamepad must still reach it.
        q.KeyDown(Key.LeftShift);
        q.GamepadDown(GamepadButton.DPadLeft);
        r.W.Frames(1);
        Assert.Equal(["Say throw Left"], r.Recorder.Calls);
        Assert.True(r.W.Runtime.Input.IsGamepadDown(GamepadButton.DPadLeft));
        Assert.False(r.W.Runtime.Input.IsKeyDown(Key.Left));
        q.GamepadUp(GamepadButton.DPadLeft);
        r.W.Frames(1);
        Assert.False(r.W.Runtime.Input.IsGamepadDown(GamepadButton.DPadLeft));
    }

    /// <summary>
    /// Negative y is up and positive y is down. NaN on one axis gives no direction even with the
    /// other pushed fully.
    /// </summary>
    public static TheoryData<float, float, GamepadButton> Pushes() => new()
    {
        { 0f, 0f, GamepadButton.None },
        { -0.45f, 0f, GamepadButton.None },           // inside the dead zone
        { -0.6f, 0f, GamepadButton.StickLeft },
        { 0.6f, 0.3f, GamepadButton.StickRight },     // the larger axis decides
        { 0.3f, -0.6f, GamepadButton.StickUp },
        { -0.2f, 0.9f, GamepadButton.StickDown },
        { float.NaN, 1f, GamepadButton.None },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_stick_pushed_past_the_dead_zone_holds_the_direction_its_larger_axis_points(float x, float y, GamepadButton expected)
    {
        var stick = new GamepadStick();
        var q = new InputQueue();
        stick.Update(x, y, 0, q);
        Assert.Equal(expected, stick.Held);
        // A stick at rest must add no event at all, not one with the button None.
        Assert.Equal(expected == GamepadButton.None ? [] : [new InputEvent(InputEventKind.GamepadDown, Button: expected)], q.Pending);
    }

    [Fact]
    public void A_held_stick_repeats_like_a_held_key_and_lets_go_only_well_inside_the_dead_zone()
    {
        var stick = new GamepadStick();
        var q = new InputQueue();
        var downs = new List<double>();
        // Frames of a sixtieth of a second for a second and a half, the stick hard left, then resting near the edge.
        for (int frame = 0; frame <= 90; frame++)
        {
            // The queue is not cleared in the loop, so a grown count marks a frame that sent a
            // press, and all the events remain for the check below.
            int before = q.Count;
            stick.Update(-1f, 0f, frame / 60.0, q);
            if (q.Count > before)
                downs.Add(frame / 60.0);
        }
        Assert.Equal(0, downs[0]);
        // Repeats are sent only from Update, so one may come up to a frame after it is due.
        Assert.InRange(downs[1], GamepadStick.RepeatDelay, GamepadStick.RepeatDelay + 1 / 60.0);
        Assert.InRange(downs[2] - downs[1], GamepadStick.RepeatInterval - 1 / 60.0, GamepadStick.RepeatInterval + 1 / 60.0);
        // One press at time 0, one repeat when the delay ends, and one more for each whole
        // interval left of the 1.5 seconds.
        Assert.Equal(1 + (int)((1.5 - GamepadStick.RepeatDelay) / GamepadStick.RepeatInterval) + 1, downs.Count);
        Assert.All(q.Pending, e => Assert.Equal(new InputEvent(InputEventKind.GamepadDown, Button: GamepadButton.StickLeft), e));

        q.Clear();
        // 0.4 is too small a push to start a direction, yet it keeps one already held; 0.3
        // releases it. The gap stops a stick resting near the edge from flickering.
        stick.Update(-0.4f, 0f, 1.51, q);
        Assert.Empty(q.Pending);
        stick.Update(-0.3f, 0f, 1.52, q);
        Assert.Equal([new InputEvent(InputEventKind.GamepadUp, Button: GamepadButton.StickLeft)], q.Pending);

        // Turned straight to the other side: the old direction goes up before the new one goes down.
        stick.Update(-0.9f, 0f, 2, q);
        q.Clear();
        stick.Update(0f, 0.9f, 2.02, q);
        Assert.Equal([new InputEvent(InputEventKind.GamepadUp, Button: GamepadButton.StickLeft), new InputEvent(InputEventKind.GamepadDown, Button: GamepadButton.StickDown)], q.Pending);
    }

    [Fact]
    public void A_long_frame_while_the_stick_is_held_gives_one_repeat_and_the_next_comes_an_interval_later()
    {
        var stick = new GamepadStick();
        var q = new InputQueue();
        stick.Update(-1f, 0f, 0, q);
        q.Clear();

        // The program stalls for two seconds, several repeats' worth, with the stick held.
        stick.Update(-1f, 0f, 2, q);
        Assert.Single(q.Pending);
        q.Clear();
        stick.Update(-1f, 0f, 2 + 1 / 60.0, q);
        Assert.Empty(q.Pending);
        stick.Update(-1f, 0f, 2 + GamepadStick.RepeatInterval, q);
        Assert.Equal([new InputEvent(InputEventKind.GamepadDown, Button: GamepadButton.StickLeft)], q.Pending);
    }
}
