/*
 * Checks how polled gamepad state becomes button events in the input queue. A test sets buttons,
 * sticks and plugged slots on a fake backend, then calls Poll, which moves a hand-driven clock,
 * polls once and returns the queued events as text. xUnit builds a new instance for each test, so
 * the clock, queue, pads and captured log start fresh.
 */
using Brimtoll.Desktop.Input;
using Engine;

namespace Brimtoll.Desktop.Tests.Input;

public sealed class GamepadInputTests : IDisposable
{
    private readonly CapturingLogSink _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>Two gamepad slots whose state a test sets between polls.</summary>
    private sealed class FakePads : IGamepadBackend
    {
        public readonly bool[] Plugged = new bool[2];
        public readonly HashSet<(int, GamepadButton)> Held = new();
        public readonly (float X, float Y)[] Sticks = new (float, float)[2];

        public int Slots => 2;

        public bool IsAvailable(int pad) => Plugged[pad];

        /// <summary>
        /// The escape character in the first name lets the log test see how control characters are
        /// written.
        /// </summary>
        public string Name(int pad) => pad == 0 ? "Pad\u001b[31m One" : "Pad Two";

        public bool IsDown(int pad, GamepadButton button) => Held.Contains((pad, button));

        public (float X, float Y) LeftStick(int pad) => Sticks[pad];
    }

    private readonly FakePads _pads = new();
    private readonly InputQueue _queue = new();
    private double _now;

    private List<string> Poll(GamepadInput input, double seconds = 1.0 / 60)
    {
        // The clock moves before the poll, so the input sees the given seconds as already passed.
        _now += seconds;
        input.Poll();
        var events = _queue.Pending.Select(e => (e.Kind == InputEventKind.GamepadDown ? "down " : "up ") + e.Button).ToList();
        // Emptying the queue makes each call return only the events of its own poll.
        _queue.Clear();
        return events;
    }

    private GamepadInput Input() => new(_pads, _queue, () => _now);

    [Fact]
    public void Buttons_become_downs_and_ups_as_they_change_and_a_held_button_is_one_down()
    {
        _pads.Plugged[0] = true;
        var input = Input();
        Assert.Empty(Poll(input));

        _pads.Held.Add((0, GamepadButton.DPadLeft));
        _pads.Held.Add((0, GamepadButton.South));
        Assert.Equal(["down DPadLeft", "down South"], Poll(input));
        // Two seconds pass with both buttons held and nothing is repeated, unlike the stick, which
        // repeats.
        Assert.Empty(Poll(input, 2));
        _pads.Held.Remove((0, GamepadButton.DPadLeft));
        _pads.Held.Add((0, GamepadButton.Start));
        _pads.Held.Add((0, GamepadButton.East));
        // The release comes first, and East comes before Start although Start was added first, so
        // the order does not follow that of pressing.
        Assert.Equal(["up DPadLeft", "down East", "down Start"], Poll(input));
    }

    [Fact]
    public void The_left_stick_is_a_direction_past_its_dead_zone_and_repeats_while_held()
    {
        _pads.Plugged[1] = true;
        var input = Input();
        // This tilt has a length of about 0.36, which is still inside the dead zone.
        _pads.Sticks[1] = (0.3f, 0.2f);
        Assert.Empty(Poll(input));
        _pads.Sticks[1] = (0.95f, 0.1f);
        Assert.Equal(["down StickRight"], Poll(input));
        Assert.Empty(Poll(input, GamepadStick.RepeatDelay / 2));
        // The second half brings the held time to the full RepeatDelay, so another down arrives
        // with no up between.
        Assert.Equal(["down StickRight"], Poll(input, GamepadStick.RepeatDelay / 2));
        _pads.Sticks[1] = (0f, 0f);
        Assert.Equal(["up StickRight"], Poll(input));
    }

    [Fact]
    public void A_gamepad_plugged_in_is_logged_and_read_and_one_pulled_out_lets_go_of_what_it_held()
    {
        var input = Input();
        // The button counts as held before slot 0 is plugged in, and must give no event until
        // then.
        _pads.Held.Add((0, GamepadButton.South));
        Assert.Empty(Poll(input));

        _pads.Plugged[0] = true;
        _pads.Sticks[0] = (-1f, 0f);
        Assert.Equal(["down South", "down StickLeft"], Poll(input));
        // The button and stick still read as held, so the ups below come from the slot going away;
        // the poll after them shows they are sent once.
        _pads.Plugged[0] = false;
        Assert.Equal(["up South", "up StickLeft"], Poll(input));
        Assert.Empty(Poll(input));
        _pads.Plugged[1] = true;
        Poll(input);

        // The name comes from the device: its control characters are escaped in the log.
        Assert.Equal(
            ["Gamepad: \"Pad\\e[31m One\" plugged in (slot 0).", "Gamepad: slot 0 unplugged.", "Gamepad: \"Pad Two\" plugged in (slot 1)."],
            _log.Infos);
    }
}
