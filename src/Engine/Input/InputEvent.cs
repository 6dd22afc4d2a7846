using System.Numerics;

namespace Engine;

public enum InputEventKind : byte
{
    PointerMove,
    PointerPress,
    PointerRelease,
    KeyDown,
    KeyUp,
    Text,
    GamepadDown,
    GamepadUp,
}

/// <summary>One raw input happening, as the backend (or a test) queues it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, string? Text = null,
    GamepadButton Button = GamepadButton.None);
