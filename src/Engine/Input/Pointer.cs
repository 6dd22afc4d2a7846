using System.Numerics;

namespace Engine;

/// <summary>The primary pointer (the mouse or the first touch) of the current runtime.</summary>
public static class Pointer
{
    /// <summary>Last known position in screen pixels, y down.</summary>
    public static Vector2 Position => Runtime.Current.Input.PointerPosition;

    public static bool IsPressed => Runtime.Current.Input.PointerPressed;
}

/// <summary>Key states of the current runtime.</summary>
public static class Keyboard
{
    public static bool IsDown(Key key) => Runtime.Current.Input.IsKeyDown(key);
}
