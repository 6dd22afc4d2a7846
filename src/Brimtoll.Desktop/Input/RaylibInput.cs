using System.Numerics;
using System.Text;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Windowing;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Input;

/// <summary>
/// Moves what the window received since the last frame into the engine's input queue, in logical canvas
/// pixels: the primary pointer (the mouse, or the first touch), typed characters, key presses, repeats
/// and releases, and the gamepads' buttons. The runtime drains the queue at the start of the next frame.
/// </summary>
internal sealed class RaylibInput
{
    // A pointer outside every element: where the pointer "is" while it is off the window.
    private static readonly Vector2 Away = new(-100000f, -100000f);

    // Keys whose held repeats mean something to an input field.
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right,
    };

    private readonly InputQueue _queue;
    private readonly StringBuilder _typed = new();
    private readonly List<KeyboardKey> _down = new();
    private Vector2 _last = Away;
    private bool _pressed;

    private readonly GamepadInput _gamepads;

    public RaylibInput(InputQueue queue)
    {
        _queue = queue;
        _gamepads = new GamepadInput(new RaylibGamepads(), queue);
    }

    /// <summary>Whether the last poll saw F11 or Alt+Enter, the window's own keys, which the game's queue does not get.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>Queues what arrived since the last frame; true when anything did.</summary>
    public bool Poll(in CanvasLayout canvas)
    {
        int before = _queue.Count;
        FullScreenAsked = false;
        PollPointer(canvas);
        PollText();
        PollKeys();
        _gamepads.Poll();
        return _queue.Count != before;
    }

    private void PollPointer(in CanvasLayout canvas)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool onWindow = touching || Raylib.IsCursorOnScreen() || _pressed;
        var position = onWindow ? canvas.ToLogical(window) : Away;
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pressed)
            down = true;
        if (position != _last)
        {
            _queue.MovePointer(position);
            _last = position;
        }
        if (down && !_pressed)
        {
            _queue.PressPointer(position);
            _pressed = true;
        }
        else if (!down && _pressed)
        {
            _queue.ReleasePointer(position);
            _pressed = false;
        }
    }

    private void PollText()
    {
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            if (Rune.IsValid(cp))
                _typed.Append(new Rune(cp).ToString());
        }
        if (_typed.Length == 0)
            return;
        _queue.TypeText(_typed.ToString());
        _typed.Clear();
    }

    // The modifiers as the engine will see them at this key: pressed before it and not yet released (a press and
    // release of Alt within one poll still holds it for the keys pressed between).
    private KeyModifiers Held() =>
        (_down.Contains(KeyboardKey.LeftShift) || _down.Contains(KeyboardKey.RightShift) ? KeyModifiers.Shift : 0)
        | (_down.Contains(KeyboardKey.LeftControl) || _down.Contains(KeyboardKey.RightControl) ? KeyModifiers.Control : 0)
        | (_down.Contains(KeyboardKey.LeftAlt) || _down.Contains(KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0);

    private void PollKeys()
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            var mapped = KeyMap.ToEngine(key);
            if (mapped == Key.None)
                continue;
            // The window's own keys stay out of the game: Alt+Enter is no Enter to a text field.
            if (WindowKeys.TogglesFullScreen(mapped, Held()))
            {
                FullScreenAsked = true;
                continue;
            }
            _queue.KeyDown(mapped);
            if (!_down.Contains(key))
                _down.Add(key);
        }
        foreach (var key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
                _queue.KeyDown(KeyMap.ToEngine(key));
        }
        for (int i = _down.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyDown(_down[i]))
                continue;
            _queue.KeyUp(KeyMap.ToEngine(_down[i]));
            _down.RemoveAt(i);
        }
    }
}
