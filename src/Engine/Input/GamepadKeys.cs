namespace Engine;

/// <summary>
/// A gamepad works the game as the keyboard does: each button stands for a key, so every shortcut and focus group
/// that takes the key takes the button too. Left and right throw the card (or move a menu's ring), up and down move
/// the ring, A confirms as Enter, B goes back as Escape, Start rings the screen's buttons as Tab.
/// </summary>
public static class GamepadKeys
{
    public static Key KeyFor(GamepadButton button) => button switch
    {
        GamepadButton.DPadLeft or GamepadButton.StickLeft => Key.Left,
        GamepadButton.DPadRight or GamepadButton.StickRight => Key.Right,
        GamepadButton.DPadUp or GamepadButton.StickUp => Key.Up,
        GamepadButton.DPadDown or GamepadButton.StickDown => Key.Down,
        GamepadButton.South => Key.Enter,
        GamepadButton.East => Key.Escape,
        GamepadButton.Start => Key.Tab,
        _ => Key.None,
    };
}
