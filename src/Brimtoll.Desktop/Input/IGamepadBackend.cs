using Engine;

namespace Brimtoll.Desktop.Input;

/// <summary>The window layer's gamepads, as the gamepad poll reads them each frame (a fake in tests).</summary>
public interface IGamepadBackend
{
    /// <summary>How many gamepad slots to look at.</summary>
    int Slots { get; }

    /// <summary>A gamepad is plugged in at this slot (and known to the layer's mapping database).</summary>
    bool IsAvailable(int pad);

    /// <summary>The gamepad's name, for the log.</summary>
    string Name(int pad);

    /// <summary>Whether one of the gamepad's buttons (not a stick direction) is held.</summary>
    bool IsDown(int pad, GamepadButton button);

    /// <summary>The left stick's axes, -1 to 1, x to the right, y down.</summary>
    (float X, float Y) LeftStick(int pad);
}
