using System.Numerics;

namespace Engine;

/// <summary>The primary pointer (the mouse or the first touch) of the current runtime.</summary>
public static class Pointer
{
    /// <summary>Last known position in screen pixels, y down.</summary>
    public static Vector2 Position => InputSystem.Of(Runtime.Current).PointerPosition;

    public static bool IsPressed => InputSystem.Of(Runtime.Current).PointerPressed;
}

/// <summary>Key states of the current runtime.</summary>
public static class Keyboard
{
    public static bool IsDown(Key key) => InputSystem.Of(Runtime.Current).IsKeyDown(key);
}
