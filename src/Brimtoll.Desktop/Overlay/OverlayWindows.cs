using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Overlay;

/// <summary>
/// The dragging of overlay windows, apart from drawing: a press inside a window's drag area grabs that window,
/// and until the release the window follows the pointer. Pointer positions are canvas pixels.
/// </summary>
public sealed class OverlayWindows
{
    private int? _dragging;
    private Vector2 _grab;
    private bool _pressedBefore;
    private bool _pressedNow;
    private Vector2 _pointer;

    /// <summary>Starts a frame with the pointer as it is now.</summary>
    public void BeginFrame(Vector2 pointer, bool pressed)
    {
        _pointer = pointer;
        _pressedBefore = _pressedNow;
        _pressedNow = pressed;
        if (!pressed)
            _dragging = null;
    }

    /// <summary>The window's rectangle this frame: where the caller keeps it, or under the pointer while dragged.</summary>
    public PixelRect Place(int id, PixelRect rect)
    {
        if (_dragging != id)
            return rect;
        return rect with { X = _pointer.X - _grab.X, Y = _pointer.Y - _grab.Y };
    }

    /// <summary>A drag area of a window (rectangle relative to the window): a fresh press inside it grabs the window.</summary>
    public void DragArea(int id, PixelRect window, PixelRect area)
    {
        if (_dragging is not null || !_pressedNow || _pressedBefore)
            return;
        var local = _pointer - new Vector2(window.X, window.Y);
        if (local.X >= area.X && local.Y >= area.Y && local.X <= area.Right && local.Y <= area.Bottom)
        {
            _dragging = id;
            _grab = local;
        }
    }

    public bool IsDragging(int id) => _dragging == id;
}
