namespace Engine;

/// <summary>
/// The immediate-mode overlay a backend offers once per drawn frame, after the scene: windows with a title,
/// labels and drag areas, in screen pixels (y down). Between <see cref="BeginWindow"/> and <see cref="EndWindow"/>
/// rectangles are relative to the window's top-left corner.
/// </summary>
public interface IOverlay
{
    /// <summary>The colour everything drawn after it is multiplied by (white: as styled).</summary>
    Color Color { get; set; }

    /// <summary>Starts a window; returns its rectangle this frame (moved when the user drags it).</summary>
    PixelRect BeginWindow(int id, PixelRect rect, string title);

    void EndWindow();

    /// <summary>Draws a text in a rectangle of the current window (or the screen outside windows).</summary>
    void Label(PixelRect rect, string text, OverlayTextStyle style);

    /// <summary>Lets the pointer drag the current window by this part of it.</summary>
    void DragArea(PixelRect rect);
}

/// <summary>How an overlay label looks: text colour, size in pixels and alignment.</summary>
public readonly record struct OverlayTextStyle(Color TextColor, float FontSize = 16f, TextAlignment Alignment = TextAlignment.TopLeft);
