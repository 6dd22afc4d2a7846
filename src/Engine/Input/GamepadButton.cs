namespace Engine;

/// <summary>
/// Gamepad controls the game binds, by place rather than by label: <see cref="South"/> is A or Cross, <see cref="East"/>
/// B or Circle. The left stick's four directions count as buttons too, pushed past the dead zone.
/// </summary>
public enum GamepadButton
{
    None = 0,
    DPadLeft, DPadRight, DPadUp, DPadDown,
    South, East, Start,
    StickLeft, StickRight, StickUp, StickDown,
}
