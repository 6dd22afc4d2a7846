using System.Diagnostics;
using Engine;

namespace Brimtoll.Desktop.Input;

/// <summary>
/// Moves the gamepads' state into the engine's input queue each frame, as button downs and ups: the D-pad, A, B and
/// Start as they change, the left stick as directions (<see cref="GamepadStick"/>). Gamepads come and go while the
/// game runs: a new one is logged and read from its first frame; one pulled out lets go of what it held.
/// </summary>
public sealed class GamepadInput
{
    private static readonly GamepadButton[] Digital =
    {
        GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.DPadUp, GamepadButton.DPadDown,
        GamepadButton.South, GamepadButton.East, GamepadButton.Start,
    };

    private readonly IGamepadBackend _backend;
    private readonly InputQueue _queue;
    private readonly Func<double> _now;
    private readonly Pad[] _pads;

    /// <param name="now">Seconds on a steady clock, for the stick's repeats; none: the wall clock.</param>
    public GamepadInput(IGamepadBackend backend, InputQueue queue, Func<double>? now = null)
    {
        _backend = backend;
        _queue = queue;
        _now = now ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _pads = new Pad[backend.Slots];
        for (int i = 0; i < _pads.Length; i++)
            _pads[i] = new Pad();
    }

    public void Poll()
    {
        double now = _now();
        for (int i = 0; i < _pads.Length; i++)
        {
            var pad = _pads[i];
            bool available = _backend.IsAvailable(i);
            if (available != pad.Connected)
            {
                pad.Connected = available;
                if (available)
                    Log.Info($"Gamepad: \"{ControlEscape.Text(_backend.Name(i))}\" plugged in (slot {i}).");
                else
                    Log.Info($"Gamepad: slot {i} unplugged.");
            }
            if (!available)
            {
                LetGo(pad);
                continue;
            }
            foreach (var button in Digital)
            {
                bool down = _backend.IsDown(i, button);
                if (down == pad.IsDown(button))
                    continue;
                pad.Set(button, down);
                if (down)
                    _queue.GamepadDown(button);
                else
                    _queue.GamepadUp(button);
            }
            var (x, y) = _backend.LeftStick(i);
            pad.Stick.Update(x, y, now, _queue);
        }
    }

    private void LetGo(Pad pad)
    {
        foreach (var button in Digital)
        {
            if (!pad.IsDown(button))
                continue;
            pad.Set(button, false);
            _queue.GamepadUp(button);
        }
        pad.Stick.Release(_queue);
    }

    private sealed class Pad
    {
        private readonly bool[] _down = new bool[Enum.GetValues<GamepadButton>().Length];

        public bool Connected;

        public readonly GamepadStick Stick = new();

        public bool IsDown(GamepadButton button) => _down[(int)button];

        public void Set(GamepadButton button, bool down) => _down[(int)button] = down;
    }
}
