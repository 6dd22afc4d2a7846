using Engine;

namespace Brimtoll.Desktop.Overlay;

/// <summary>A tool of the program itself drawn on the overlay (not a scene component): drawn only while shown.</summary>
internal interface IOverlayTool
{
    bool Shown { get; }

    void Draw(OverlayPass pass, Runtime runtime);
}

/// <summary>A label as the overlay drew it: its rectangle in canvas pixels, its text and colour.</summary>
internal readonly record struct OverlayLabel(PixelRect Rect, string Text, Engine.Color Color);
