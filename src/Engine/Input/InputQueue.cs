using System.Numerics;

namespace Engine;

/// <summary>
/// Input waiting for the next frame. The backend fills it between frames (tests fill it directly); the input
/// stage drains it, in order, at the start of the frame. Positions are screen pixels, y down.
/// </summary>
public sealed class InputQueue
{
    private readonly List<InputEvent> _events = new(32);

    public int Count => _events.Count;

    public IReadOnlyList<InputEvent> Pending => _events;

    public void Enqueue(InputEvent e) => _events.Add(e);

    public void MovePointer(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerMove, position));

    public void PressPointer(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerPress, position));

    public void ReleasePointer(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerRelease, position));

    public void KeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));

    public void KeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));

    /// <summary>A key pressed and released within one frame.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>A gamepad button went down (or, held, repeats: another down without an up between).</summary>
    public void GamepadDown(GamepadButton button) => Enqueue(new InputEvent(InputEventKind.GamepadDown, Button: button));

    public void GamepadUp(GamepadButton button) => Enqueue(new InputEvent(InputEventKind.GamepadUp, Button: button));

    /// <summary>A gamepad button pressed and released within one frame.</summary>
    public void GamepadTap(GamepadButton button)
    {
        GamepadDown(button);
        GamepadUp(button);
    }

    /// <summary>Characters typed, as the platform's text input delivers them (after keyboard layout and composition).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            Enqueue(new InputEvent(InputEventKind.Text, Text: text));
    }

    public void Clear() => _events.Clear();

    /// <summary>Drops the oldest events, those a frame has dispatched; events queued meanwhile stay for the next.</summary>
    internal void RemoveFirst(int count)
    {
        if (count > 0)
            _events.RemoveRange(0, count);
    }
}
