using Engine;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Brimtoll.Desktop.Input;

/// <summary>
/// The window layer's gamepads: it finds them as they are plugged in and out, and lays every known model out as one
/// standard pad through its built-in mapping database, so the face buttons are read by place.
/// </summary>
internal sealed class RaylibGamepads : IGamepadBackend
{
    public int Slots => 4;

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public string Name(int pad) => Raylib.GetGamepadName_(pad);

    public bool IsDown(int pad, Engine.GamepadButton button) => button switch
    {
        Engine.GamepadButton.DPadLeft => Raylib.IsGamepadButtonDown(pad, RaylibButton.LeftFaceLeft),
        Engine.GamepadButton.DPadRight => Raylib.IsGamepadButtonDown(pad, RaylibButton.LeftFaceRight),
        Engine.GamepadButton.DPadUp => Raylib.IsGamepadButtonDown(pad, RaylibButton.LeftFaceUp),
        Engine.GamepadButton.DPadDown => Raylib.IsGamepadButtonDown(pad, RaylibButton.LeftFaceDown),
        Engine.GamepadButton.South => Raylib.IsGamepadButtonDown(pad, RaylibButton.RightFaceDown),
        Engine.GamepadButton.East => Raylib.IsGamepadButtonDown(pad, RaylibButton.RightFaceRight),
        Engine.GamepadButton.Start => Raylib.IsGamepadButtonDown(pad, RaylibButton.MiddleRight),
        _ => false,
    };

    public (float X, float Y) LeftStick(int pad) =>
        (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
}
